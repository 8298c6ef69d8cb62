using System.Collections;
using Engine;
using Game.Core;
using Game.Net;
using Game.Platform;
using Game.Startup;
using Game.Village.Editor;

namespace Game.Social;

/// <summary>The name and biodata form.</summary>
public sealed partial class ChangeNameSystem : Component
{
    public const string FillAllText = "Please fill all field";
    public const string NoNameText = "Please type a name";
    public const float ErrorSeconds = 3f;

    // Values of one game run, kept on the runtime behind the static names.
    private sealed class PerRun
    {
        public ChangeNameSystem? instance;
        public bool isNameComplete;
        public bool isNewUser;
        public string[] dateFormat = new string[3];
    }

    private static PerRun ThisRun => EngineRuntime.Current.RunState<PerRun>();

    public static ChangeNameSystem? instance { get => ThisRun.instance; set => ThisRun.instance = value; }

    /// <summary>Cleared when the form posts; set by the server's acceptance of the name.</summary>
    public static bool isNameComplete { get => ThisRun.isNameComplete; set => ThisRun.isNameComplete = value; }

    /// <summary>The player had no name when the form opened.</summary>
    public static bool isNewUser { get => ThisRun.isNewUser; set => ThisRun.isNewUser = value; }

    /// <summary>The form's date parts: day, month, year.</summary>
    public static string[] dateFormat { get => ThisRun.dateFormat; set => ThisRun.dateFormat = value; }

    public UiText? titleNameText;
    public UiText? titleDateText;
    public UiText? titleGenderText;
    public UiText? labelMale;
    public UiText? labelFemale;
    public UiText? confirmText;
    public UiInputField? nameField;
    public UiButton? confrimBtn;
    public SceneObject? closeBtn;

    /// <summary>True asks for birth date and gender too, false for the name only.</summary>
    public bool isBiodata;

    public SceneObject? panelNickname;
    public SceneObject? panelDate;
    public SceneObject? panelGender;
    public SceneObject? templateCalender;

    /// <summary>Where the calendar is placed: the form's own screen, inside its canvas.</summary>
    public SceneObject? calendarParent;

    /// <summary>Line 0 the name error, line 3 a missing date or gender.</summary>
    public UiText?[] errorMessageText = new UiText?[4];

    public UiInputField? inputFieldDate;
    public int idGender;
    public bool isAllComplete;
    public string inputNameEmail = string.Empty;

    /// <summary>The gender buttons, drawn chosen when their id is <see cref="idGender"/>; index = id − 1.</summary>
    public UiImage?[] genderButtons = [];

    /// <summary>
    /// The name made from a sign-in e-mail: the part before the first at sign, cut to its first 14
    /// characters of the whole address when that part has 16 or more. Null without an at sign.
    /// </summary>
    public static string? NameFromEmail(string? email)
    {
        var at = email?.IndexOf('@', StringComparison.Ordinal) ?? -1;
        if (email == null || at < 0)
        {
            return null;
        }

        return at >= 16 ? email[..14] : email[..at];
    }

    public const string CloseButtonName = "Bt_CloseBiodata";
    public const string CalendarButtonName = "Bt_Calendar";

    /// <summary>The date field's own button: the field is filled by the calendar it opens.</summary>
    public const string DateFieldButtonName = "Bt_DateField";
    public const string MaleButtonName = "Bt_Male";
    public const string FemaleButtonName = "Bt_Female";
    public const string ConfirmButtonName = "Bt_ConfirmName";

    /// <summary>The gender id each gender button passes.</summary>
    public const int GenderMale = 1;

    public const int GenderFemale = 2;

    protected override void OnCreate()
    {
        instance = this;

        // a copy of the template answers its own buttons
        Wire(CloseButtonName, ClosePanel);
        Wire(CalendarButtonName, OnCalenderClick);
        Wire(DateFieldButtonName, OnCalenderClick);
        Wire(MaleButtonName, () => GenderChange(GenderMale));
        Wire(FemaleButtonName, () => GenderChange(GenderFemale));
        Wire(ConfirmButtonName, ConfirmName);
        isNewUser = string.IsNullOrEmpty(Stats?.username);
        if (confrimBtn is { Owner.ChildCount: > 0 } && confrimBtn.Owner.GetChild(0).GetComponent<UiText>() is { } label)
        {
            label.Text = Language("tt_id_036");
        }

        inputNameEmail = LoginData.InstanceLoginData.useremail ?? string.Empty;
    }

    protected override void OnStart()
    {
        SetText(titleNameText, "tt_pu_009");
        SetText(titleDateText, "tt_pu_010");
        SetText(titleGenderText, "tt_pu_011");
        SetText(labelMale, "tt_pu_012");
        SetText(labelFemale, "tt_pu_013");
        SetText(confirmText, "tt_pu_014");
        closeBtn?.SetActive(!(isBiodata && (GameManager._instance?.isTutorial ?? false)));
        if (confrimBtn != null)
        {
            confrimBtn.Interactable = true;
        }

        NewCameraController.frezeCameraController = true;
        if (isBiodata)
        {
            // every guest gets a name from the server, so the form still offers the name to change
            // the name stands in the empty field as its hint: what the player types is the whole new
            // name, and an empty field keeps the name
            if (!isNewUser && nameField != null)
            {
                nameField.Text = string.Empty;
                nameField.Placeholder = Stats?.username ?? string.Empty;
            }

            panelNickname?.SetActive(true);
        }
        else
        {
            panelNickname?.SetActive(true);
            closeBtn?.SetActive(true);
            panelDate?.SetActive(false);
            panelGender?.SetActive(false);
        }
    }

    protected override void OnDestroyed()
    {
        if (instance == this)
        {
            instance = null;
        }
    }

    public void ConfirmName()
    {
        if (isBiodata && !isAllComplete)
        {
            StartRoutine(ShowErrorMessage(3, FillAllText));
            return;
        }

        string name;
        if (!string.IsNullOrEmpty(nameField?.Text))
        {
            name = nameField.Text;
        }
        else if (isBiodata && !isNewUser && Stats?.username is { Length: > 0 } kept)
        {
            name = kept;
        }
        else if (NameFromEmail(inputNameEmail) is { Length: > 0 } derived)
        {
            name = inputNameEmail = derived;
        }
        else
        {
            // an address without an at sign gives no name to fall back on
            StartRoutine(ShowErrorMessage(0, NoNameText));
            return;
        }

        StartRoutine(ProcessChangeName(name));
        PlatformServices.Analytics.LogEvent("setting", "change_id", "confirm");
    }

    public void ClosePanel()
    {
        PlatformServices.Analytics.LogEvent("setting", "change_id", "cancel");
        Close();
    }

    public void GenderChange(int idGender)
    {
        this.idGender = idGender;
        for (var i = 0; i < genderButtons.Length; i++)
        {
            if (genderButtons[i] is { } button)
            {
                button.Color = i + 1 == idGender ? Color.FromHex("#ffe27a") : Color.White;
            }
        }

        DetectFillField(false);
    }

    public void OnCalenderClick()
    {
        if (templateCalender != null)
        {
            var calendar = SceneObject.Instantiate(templateCalender, calendarParent ?? Owner);
            if (calendar.GetComponentInChildren<DatePicker>(true) is { } picker)
            {
                picker.form = this;
            }
        }
    }

    public void UsernameError(string message) => StartRoutine(ShowErrorMessage(0, message));

    public void DetectFillField(bool isDate)
    {
        var date = inputFieldDate?.Text ?? string.Empty;
        isAllComplete = date.Length > 0 && idGender > 0;
        if (isDate && date.Length > 0)
        {
            dateFormat = date.Split('-');
        }
    }

    public void IfBiodataTimeOut()
    {
        // the problem screen draws above every canvas; the form's canvas goes just under it
        if (Owner.GetComponentInChildren<UiCanvas>(true) is { } canvas)
        {
            canvas.SortOrder = 100;
        }
    }

    private IEnumerator ProcessChangeName(string name)
    {
        isNameComplete = false;
        string birthday, gender;
        if (isBiodata)
        {
            var timeOuts = APIGlobalCall.Instance.OnTimeOutEvent;
            if (!timeOuts.Any(h => h.Target == this))
            {
                timeOuts.Add(IfBiodataTimeOut);
            }

            var parts = dateFormat;
            birthday = parts.Length >= 3 ? parts[2] + "-" + parts[1] + "-" + parts[0] : string.Empty;
            gender = idGender.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        else
        {
            var profile = PostManager.cekProfileAPI?.data;
            birthday = profile?.bod ?? string.Empty;
            gender = (profile?.gender ?? 0).ToString(System.Globalization.CultureInfo.InvariantCulture);
        }

        var post = GameManager._instance?.postManager;
        if (post == null)
        {
            yield break;
        }

        post.StartRoutine(post.ProcessChangeName(name, birthday, gender));
        yield return null;
        yield return Wait.Until(() => post.isDone);
        if (!isNameComplete)
        {
            yield break;
        }

        var context = GameManager._instance;
        if (context is { isIngame: false })
        {
            context.currentTutorial = 9;
            context.CheckTutorial(false);
        }

        if (Stats is { } stats)
        {
            // the name sent: the field's, the one kept or the one drawn from the e-mail
            stats.username = name;
        }

        context?.uiManager?.InitialUIStatsPlayer();
        NewCameraController.frezeCameraController = false;
        post.username = name;
        if (context?.uiManager?.panelsMainGameGo is { Length: > PanelSlot.Settings } panels && panels[PanelSlot.Settings] is { ActiveInHierarchy: true } settings)
        {
            settings.GetComponent<SettingsController>()?.SyncNameInSetting();
        }

        Close();
    }

    private IEnumerator ShowErrorMessage(int indexError, string message)
    {
        if (confrimBtn != null)
        {
            confrimBtn.Interactable = false;
        }

        var line = indexError < errorMessageText.Length ? errorMessageText[indexError] : null;
        if (line != null)
        {
            line.Text = message;
        }

        yield return Wait.Seconds(ErrorSeconds);
        if (confrimBtn != null)
        {
            confrimBtn.Interactable = true;
        }

        if (line != null)
        {
            line.Text = string.Empty;
        }
    }

    private void Close()
    {
        APIGlobalCall.Instance.OnTimeOutEvent.RemoveAll(h => h.Target == this);
        NewCameraController.frezeCameraController = false;
        Owner.Destroy();
    }

    private void Wire(string name, Action onClick)
    {
        if (Owner.GetComponentsInChildren<UiButton>(true).FirstOrDefault(b => b.Owner.Name == name) is { } button)
        {
            button.OnClick.RemoveAllListeners();
            button.OnClick.AddListener(onClick);
        }
    }

    private static Model.UserStatsData? Stats => GameManager._instance?.userStatsDataStore?.userStatsData;

    private string Language(string key) => LanguageManager.CurrentTable(Runtime).Get(key);

    private void SetText(UiText? text, string key)
    {
        if (text != null)
        {
            text.Text = Language(key);
        }
    }
}
