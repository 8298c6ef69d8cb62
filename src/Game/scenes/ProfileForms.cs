/*
 * Builds four pop-up forms in code. The name form and its calendar are registered as templates and
 * built by BuildBiodata and BuildCalendar; the feedback and referral forms are built directly
 * under a given parent and share Overlay, Close and Input. Each builder adds the form's component
 * and fills its fields with the controls made here, so the behaviour lives in those components.
 * The two template builders attach no click handlers and give their buttons fixed names, while the
 * other two connect their send and close buttons themselves.
 */
using System.Numerics;
using Engine;
using Engine.Imaging;
using Game.Core;
using Game.Social;
using Color = Engine.Color;

namespace Game.Scenes;

/// <summary>
/// The name and biodata form with its calendar (templates in the asset registry), and the
/// feedback and referral forms that the news board opens.
/// </summary>
public static class ProfileForms
{
    public const string CalendarTemplate = "Prefabs/Tutorial/DatePicker";
    /// <summary>
    /// Sorting order of the name form's canvas. The calendar, feedback and referral forms create no
    /// canvas and must be placed under one.
    /// </summary>
    public const int FormSortOrder = 60;

    private static readonly Color Ink = Color.FromHex("#4a2a12");
    private static readonly Color Field = Color.FromHex("#fff6df");

    /// <summary>Registers the form and calendar templates once per run.</summary>
    public static void Register(AssetRegistry assets)
    {
        // The Contains checks make a repeated call do nothing. The calendar has to be registered
        // by the time a biodata form is built, because that form loads its template.
        if (!assets.Contains(CalendarTemplate))
        {
            assets.RegisterTemplate(CalendarTemplate, root => BuildCalendar(new HudKit(assets), root));
        }

        if (!assets.Contains(GameManager.BiodataTemplate))
        {
            assets.RegisterTemplate(GameManager.BiodataTemplate, root => BuildBiodata(new HudKit(assets), assets, root));
        }
    }

    /// <summary>
    /// Fills root with canvas, backdrop and window, and gives ChangeNameSystem its references. The
    /// buttons take their names from that class's constants, so a rename belongs there and not
    /// here.
    /// </summary>
    private static void BuildBiodata(HudKit kit, AssetRegistry assets, SceneObject root)
    {
        var canvas = Ui.CreateCanvas("BiodataCanvas", FormSortOrder, root);
        var screen = Ui.CreateRect(canvas.Owner, "Biodata");
        screen.StretchToParent();
        Ui.CreateImage(screen.Owner, "Backdrop", color: new Color(0, 0, 0, 0.6f)).Rect.StretchToParent();
        var window = kit.Window(screen.Owner, "Window", UiAnchor.MiddleCenter, Vector2.Zero, new Vector2(1000, 760));
        var w = window.Owner;
        var form = root.AddComponent<ChangeNameSystem>();
        var close = kit.Button(w, ChangeNameSystem.CloseButtonName, string.Empty, ButtonColor.Red, UiAnchor.UpperRight, new Vector2(30, 30), new Vector2(90, 90));
        // The icon takes no raycasts, so a tap on it reaches the button beneath.
        kit.Image(close.Owner, "Icon", kit.Icon(IconKind.Close), UiAnchor.MiddleCenter, new Vector2(0, 4), new Vector2(56, 56)).RaycastTarget = false;
        form.closeBtn = close.Owner;

        // the three sections, top to bottom
        form.panelNickname = Section(w, "PanelNickname", 90);
        form.titleNameText = Caption(form.panelNickname);
        form.nameField = Ui.CreateInputField(form.panelNickname, "InputName", "Your chief's name", characterLimit: 15, size: new Vector2(520, 84));
        form.nameField.Rect.Place(UiAnchor.MiddleLeft, new Vector2(330, 0), new Vector2(520, 84));
        form.nameField.GetComponent<UiImage>()!.Color = Field;

        form.panelDate = Section(w, "PanelDate", 230);
        form.titleDateText = Caption(form.panelDate);
        form.inputFieldDate = Ui.CreateInputField(form.panelDate, "InputDate", "dd-MM-yyyy", size: new Vector2(360, 84));
        form.inputFieldDate.Rect.Place(UiAnchor.MiddleLeft, new Vector2(330, 0), new Vector2(360, 84));
        form.inputFieldDate.GetComponent<UiImage>()!.Color = Field;
        form.inputFieldDate.Interactable = false;

        // the date is chosen, not typed: a tap on the field opens the calendar
        Ui.CreateImage(form.inputFieldDate.Owner, ChangeNameSystem.DateFieldButtonName, color: Color.Clear).AddComponent<UiButton>();
        kit.Button(form.panelDate, ChangeNameSystem.CalendarButtonName, "Pick", ButtonColor.Blue, UiAnchor.MiddleLeft, new Vector2(710, 0), new Vector2(160, 84), 32);

        form.panelGender = Section(w, "PanelGender", 370);
        form.titleGenderText = Caption(form.panelGender);
        var male = kit.Button(form.panelGender, ChangeNameSystem.MaleButtonName, string.Empty, ButtonColor.Grey, UiAnchor.MiddleLeft, new Vector2(330, 0), new Vector2(250, 84), 32);
        var female = kit.Button(form.panelGender, ChangeNameSystem.FemaleButtonName, string.Empty, ButtonColor.Grey, UiAnchor.MiddleLeft, new Vector2(600, 0), new Vector2(250, 84), 32);
        // Depends on the kit naming a button's caption object "Label"; if none is found the field
        // stays null.
        form.labelMale = male.Owner.FindChild("Label")?.GetComponent<UiText>();
        form.labelFemale = female.Owner.FindChild("Label")?.GetComponent<UiText>();
        // Male is index 0 and female index 1; code reading the array depends on this order.
        form.genderButtons = [male.GetComponent<UiImage>(), female.GetComponent<UiImage>()];

        for (var i = 0; i < form.errorMessageText.Length; i++)
        {
            var line = Ui.CreateText(w, "Error" + i, string.Empty, 30, Color.FromHex("#c0281e"));
            // Index 3 sits at −470 − 40 = −510, one line below the place the other messages share,
            // so it can show together with one of them.
            line.Rect.Place(UiAnchor.UpperCenter, new Vector2(0, -470 - (i == 3 ? 40 : 0)), new Vector2(860, 40));
            form.errorMessageText[i] = line;
        }

        var confirm = kit.Button(w, ChangeNameSystem.ConfirmButtonName, string.Empty, ButtonColor.Green, UiAnchor.LowerCenter, new Vector2(0, 50), new Vector2(320, 110));
        form.confrimBtn = confirm;
        form.confirmText = confirm.Owner.FindChild("Label")?.GetComponent<UiText>();
        form.templateCalender = assets.Load<SceneObject>(CalendarTemplate);
        // The full-screen rect and not the window: the calendar stretches to its parent, so under
        // the window it would cover only that part.
        form.calendarParent = screen.Owner;
    }

    /// <summary>
    /// top is a positive distance down from the window's upper edge; it is negated because y grows
    /// upwards.
    /// </summary>
    private static SceneObject Section(SceneObject window, string name, float top)
    {
        var rect = Ui.CreateRect(window, name);
        rect.Place(UiAnchor.UpperCenter, new Vector2(0, -top), new Vector2(900, 110));
        return rect.Owner;
    }

    private static UiText Caption(SceneObject section)
    {
        var text = Ui.CreateText(section, "Caption", string.Empty, 36, Ink, UiAnchor.MiddleLeft);
        // Captions end at x 310 and the controls beside them start at 330.
        text.Rect.Place(UiAnchor.MiddleLeft, Vector2.Zero, new Vector2(310, 84));
        text.Bold = true;
        return text;
    }

    // a month grid of 6 weeks under the month and year selectors; the form's date field takes its pick
    private static void BuildCalendar(HudKit kit, SceneObject root)
    {
        var rect = root.AddComponent<UiRect>();
        rect.StretchToParent();
        var backdrop = Ui.CreateImage(root, "CalendarBackdrop", color: new Color(0, 0, 0, 0.4f));
        backdrop.Rect.StretchToParent();
        var window = kit.Window(root, "CalendarWindow", UiAnchor.MiddleCenter, Vector2.Zero, new Vector2(760, 800));
        var w = window.Owner;
        var picker = root.AddComponent<DatePicker>();
        picker.selectedDateText = Ui.CreateText(w, "SelectedDate", string.Empty, 34, Ink);
        picker.selectedDateText.Rect.Place(UiAnchor.UpperCenter, new Vector2(0, -40), new Vector2(400, 50));
        picker.selectedDateText.Bold = true;

        (UiImage Box, UiText Text) Selector(string name, float y)
        {
            var box = Ui.CreateImage(w, name, kit.Sprite(ImageFactory.ButtonPath(ButtonColor.Yellow)), size: new Vector2(360, 70));
            box.Rect.Place(UiAnchor.UpperCenter, new Vector2(0, y), new Vector2(360, 70));
            var text = Ui.CreateText(box.Owner, "Text", string.Empty, 32, Ink);
            text.Rect.StretchToParent();
            text.Bold = true;
            // The buttons become MonthDec, MonthInc, YearDec and YearInc. With centres 240 from
            // the middle, 240 − 40 − 180 leaves 20 between button and box.
            kit.Button(w, name + "Dec", "<", ButtonColor.Blue, UiAnchor.UpperCenter, new Vector2(-240, y), new Vector2(80, 70), 36);
            kit.Button(w, name + "Inc", ">", ButtonColor.Blue, UiAnchor.UpperCenter, new Vector2(240, y), new Vector2(80, 70), 36);
            return (box, text);
        }

        (picker.boxMonth, picker.currentMonth) = Selector("Month", -100);
        (picker.boxYear, picker.currentYear) = Selector("Year", -180);
        // Index 0 is the yellow picture both boxes start with, index 1 the green one.
        picker.boxSprite = [kit.Sprite(ImageFactory.ButtonPath(ButtonColor.Yellow)), kit.Sprite(ImageFactory.ButtonPath(ButtonColor.Green))];

        string[] week = ["Su", "Mo", "Tu", "We", "Th", "Fr", "Sa"];
        const float cell = 90, left = -270;
        // Columns are centred at −270 + d × 90: Sunday −270, Wednesday 0, Saturday 270. The day
        // cells use the same formula and so stay under their heads.
        for (var d = 0; d < 7; d++)
        {
            var head = Ui.CreateText(w, "Week" + d, week[d], 26, Ink);
            head.Rect.Place(UiAnchor.UpperCenter, new Vector2(left + (d * cell), -265), new Vector2(cell, 36));
        }

        var days = new List<DayScript>();
        // A month can need six weeks: 31 days beginning on a Saturday reach cell 6 + 31 = 37, more
        // than the 35 of five rows.
        for (var i = 0; i < 42; i++)
        {
            // Cell 9 is row 1, column 2, so it lands at x −90 and y −380.
            var (row, col) = (i / 7, i % 7);
            var image = Ui.CreateImage(w, "Day" + i, color: Color.White, size: new Vector2(cell - 8, 62));
            image.Rect.Place(UiAnchor.UpperCenter, new Vector2(left + (col * cell), -310 - (row * 70)), new Vector2(cell - 8, 62));
            image.AddComponent<UiButton>().TargetGraphic = image;
            var text = Ui.CreateText(image.Owner, "DayText", string.Empty, 28, Ink);
            text.Rect.StretchToParent();
            var day = image.AddComponent<DayScript>();
            day.dayText = text;
            day.bgImage = image;
            days.Add(day);
        }

        // The list runs row by row, so index i means week i / 7 and weekday i % 7, with Sunday as
        // 0.
        picker.dayList = [.. days];

        // the year box opens the list of the years the form takes; a tap on one shows that year
        picker.boxYear.Owner.AddComponent<UiButton>().TargetGraphic = picker.boxYear;
        // Renamed only after Selector has used "Year" to name the arrows, which keep YearDec and
        // YearInc.
        picker.boxYear.Owner.Name = DatePicker.YearButtonName;
        // over the day grid, clear of the confirm buttons below it
        var years = Ui.CreateImage(w, DatePicker.YearListName, kit.Sprite(ImageFactory.PanelPath), size: new Vector2(700, 340));
        years.Rect.Place(UiAnchor.UpperCenter, new Vector2(0, -250), new Vector2(700, 340));
        const int columns = 7;
        // Seven columns take 14 + 6 × 96 + 90 = 680 of the panel's 700, and four rows 16 + 3 × 78
        // + 70 = 320 of its 340. More than 28 choices would need a taller panel.
        for (var i = 0; i < DatePicker.YearChoices; i++)
        {
            var (row, col) = (i / columns, i % columns);
            kit.Button(years.Owner, DatePicker.YearChoiceName(i), string.Empty, ButtonColor.Yellow, UiAnchor.UpperLeft,
                new Vector2(14 + (col * 96), -16 - (row * 78)), new Vector2(90, 70), 26);
        }

        // Starts closed; the picker keeps a direct reference with which to show it.
        years.Owner.SetActive(false);
        picker.yearList = years.Owner;
        kit.Button(w, DatePicker.SelectedDayButtonName, "Selected", ButtonColor.Yellow, UiAnchor.LowerCenter, new Vector2(-150, 20), new Vector2(260, 80), 30);
        kit.Button(w, DatePicker.ConfirmButtonName, "OK", ButtonColor.Green, UiAnchor.LowerCenter, new Vector2(150, 20), new Vector2(260, 80), 34);
    }

    /// <summary>The feedback form over the board: subject, message and send.</summary>
    public static FeedbackManager BuildFeedback(SceneObject parent)
    {
        var kit = new HudKit(parent.Runtime.Assets);
        var (root, w) = Overlay(kit, parent, "EmpGo_Feedback", "Feedback", new Vector2(1000, 640));
        var form = root.AddComponent<FeedbackManager>();
        // Label and Input get the same y and are both 84 tall, so each pair lines up. In this
        // 1000-wide window the label ends at 280 and the field starts at 500 + 110 − 320 = 290.
        Label(w, "Subject", "Subject", -130);
        form.feedbackSubjectTx = Input(w, "InputSubject", "What is it about?", -130, 84, 120);
        Label(w, "Message", "Message", -250);
        form.feedbackContentTx = Input(w, "InputContent", "Tell us more", -250, 84, 600);
        form.sentText = Ui.CreateText(w, "Sent", string.Empty, 32, Color.FromHex("#2e8b3e"));
        form.sentText.Rect.Place(UiAnchor.UpperCenter, new Vector2(0, -370), new Vector2(860, 50));
        kit.Button(w, "Bt_SendFeedback", "Send", ButtonColor.Green, UiAnchor.LowerCenter, new Vector2(0, 50), new Vector2(300, 110)).OnClick.AddListener(form.SendFeedback);
        Close(kit, w).OnClick.AddListener(form.Close);
        return form;
    }

    /// <summary>The e-mail referral panel over the board: the address, the send button, and five rows.</summary>
    public static PanelReferral BuildReferral(SceneObject parent)
    {
        var kit = new HudKit(parent.Runtime.Assets);
        var (root, w) = Overlay(kit, parent, "PanelSendReferral", "Invite friends", new Vector2(1100, 760));
        var panel = root.AddComponent<PanelReferral>();
        // The panel must exist first, because the hint is built from its domain fields. The input
        // spans x −390 to 230, which leaves room for the mark at 265 and the button at 420.
        panel.emailAddress = Input(w, "InputEmail", "friend@" + panel.domainName + "." + panel.domainTop, -130, 84, 254, 620, -80);
        panel.iconEmailVerification = Ui.CreateImage(w, "IconVerification", kit.Icon(IconKind.Check), size: new Vector2(64, 64));
        panel.iconEmailVerification.Rect.Place(UiAnchor.UpperCenter, new Vector2(265, -140), new Vector2(64, 64));
        // The order is check, clock, close; the image starts with the first.
        panel.iconVer = [kit.Icon(IconKind.Check), kit.Icon(IconKind.Clock), kit.Icon(IconKind.Close)];
        panel.buttonSendEmailReferral = kit.Button(w, "Bt_SendReferral", "Invite", ButtonColor.Green, UiAnchor.UpperCenter, new Vector2(420, -130), new Vector2(200, 84), 34);
        panel.buttonSendEmailReferral.OnClick.AddListener(panel.PostEmailReferral);
        panel.wrongMessage = Ui.CreateText(w, "StatusLine", string.Empty, 30, Color.FromHex("#c0281e"));
        panel.wrongMessage.Rect.Place(UiAnchor.UpperCenter, new Vector2(0, -225), new Vector2(900, 44));

        var list = Ui.CreateRect(w, "ReferralRows");
        list.Place(UiAnchor.UpperCenter, new Vector2(0, -280), new Vector2(900, 400));
        var layout = list.AddComponent<UiVerticalLayout>();
        // Five rows of 70 with four gaps of 8 need 382 of the list's 400.
        layout.Spacing = 8;
        panel.parentEmailReferral = list.Owner;

        // the row template: 0 the address, 1 the active mark, 2 the pending mark, 3 the withdraw button
        var row = Ui.CreateImage(w, "EmailReferralRow", color: Color.FromHex("#fff6df"), size: new Vector2(900, 70));
        var address = Ui.CreateText(row.Owner, "Address", string.Empty, 30, Ink, UiAnchor.MiddleLeft);
        address.Rect.Place(UiAnchor.MiddleLeft, new Vector2(20, 0), new Vector2(520, 60));
        var active = Ui.CreateText(row.Owner, "Active", "Joined!", 28, Color.FromHex("#2e8b3e"));
        active.Rect.Place(UiAnchor.MiddleRight, new Vector2(-30, 0), new Vector2(200, 60));
        var pending = Ui.CreateText(row.Owner, "Pending", "Invited", 28, Color.FromHex("#a36a12"));
        pending.Rect.Place(UiAnchor.MiddleRight, new Vector2(-230, 0), new Vector2(150, 60));
        // This button and the active text cover the same right end of the row, so only one of them
        // can show at a time; the pending text, 230 to 380 from that edge, fits beside the button.
        kit.Button(row.Owner, "Bt_Withdraw", "Withdraw", ButtonColor.Red, UiAnchor.MiddleRight, new Vector2(-20, 0), new Vector2(190, 60), 26);
        row.Owner.SetActive(false);
        panel.emailReferralGO = row.Owner;
        Close(kit, w).OnClick.AddListener(panel.ClosePanelReferral);
        return panel;
    }

    /// <summary>
    /// Root covers the parent and takes the form's component; Window holds the controls. Hiding or
    /// removing a form therefore has to act on Root, or the backdrop would stay.
    /// </summary>
    private static (SceneObject Root, SceneObject Window) Overlay(HudKit kit, SceneObject parent, string name, string title, Vector2 size)
    {
        var rect = Ui.CreateRect(parent, name);
        rect.StretchToParent();
        var backdrop = Ui.CreateImage(rect.Owner, "Backdrop", color: new Color(0, 0, 0, 0.5f));
        backdrop.Rect.StretchToParent();
        var window = kit.Window(rect.Owner, "Window", UiAnchor.MiddleCenter, Vector2.Zero, size);
        // Raised 44 over the window's top edge, the ribbon keeps 56 of its 100 inside, clear of
        // the first row at −130.
        var ribbon = kit.Image(window.Owner, "TitleRibbon", kit.Sprite(ImageFactory.ButtonPath(ButtonColor.Yellow)), UiAnchor.UpperCenter, new Vector2(0, 44), new Vector2(520, 100));
        ribbon.RaycastTarget = false;
        var label = Ui.CreateText(ribbon.Owner, "Title", title, 42, Ink);
        label.Rect.StretchToParent(24, 24, 8, 14);
        label.Bold = true;
        return (rect.Owner, window.Owner);
    }

    /// <summary>
    /// Returned without a handler, so each caller must add its own form's closing method.
    /// </summary>
    private static UiButton Close(HudKit kit, SceneObject window)
    {
        var close = kit.Button(window, "Bt_CloseForm", string.Empty, ButtonColor.Red, UiAnchor.UpperRight, new Vector2(30, 30), new Vector2(90, 90));
        kit.Image(close.Owner, "Icon", kit.Icon(IconKind.Close), UiAnchor.MiddleCenter, new Vector2(0, 4), new Vector2(56, 56)).RaycastTarget = false;
        return close;
    }

    private static void Label(SceneObject window, string name, string text, float y)
    {
        var label = Ui.CreateText(window, name, text, 34, Ink, UiAnchor.MiddleLeft);
        label.Rect.Place(UiAnchor.UpperLeft, new Vector2(60, y), new Vector2(220, 84));
        label.Bold = true;
    }

    /// <summary>
    /// limit counts characters, and x shifts the field's centre from the window's middle. The
    /// default 110 leaves room for a Label on the left; the referral form has none and passes −80.
    /// </summary>
    private static UiInputField Input(SceneObject window, string name, string hint, float y, float height, int limit, float width = 640, float x = 110)
    {
        var field = Ui.CreateInputField(window, name, hint, characterLimit: limit, size: new Vector2(width, height));
        field.Rect.Place(UiAnchor.UpperCenter, new Vector2(x, y), new Vector2(width, height));
        field.GetComponent<UiImage>()!.Color = Field;
        return field;
    }
}
