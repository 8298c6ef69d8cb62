using System.Collections;
using System.Globalization;
using Engine;
using Game.Net;
using Game.Platform;
using Game.Startup;

namespace Game.Core;

/// <summary>
/// The one language manager of the process: asks the server for its languages (2020), lets the
/// player pick one, asks for that language's texts (2021) and announces each arrival through three
/// events, whose subscribers copy the texts into the table and rebind what is on screen. It
/// survives scene changes; a manager made while one lives removes itself at once.
/// </summary>
public sealed class LanguageManager : Component
{
    // Values of one game run, kept on the runtime behind the static names.
    private sealed class PerRun
    {
        public LanguageManager? instance;
    }

    private static PerRun ThisRun => EngineRuntime.Current.RunState<PerRun>();

    public delegate void OnFinishedLanguageOne();

    public const string PrefLanguageChosenInt = "LanguageChosenInt";
    public const string PrefLanguageChosenString = "LanguageChosenString";

    public static LanguageManager? instance { get => ThisRun.instance; set => ThisRun.instance = value; }

    /// <summary>The table every text is read from.</summary>
    public LanguageMasterSO? languageStore;

    /// <summary>One list entry: a button with an image, its child 0 holding the label.</summary>
    public SceneObject? languageOptionTemplate;

    public Sprite? langOkOn;
    public Sprite? langOkOff;
    public Sprite? langChooseOn;
    public Sprite? langChooseOff;

    /// <summary>The images of the list entries shown now; null when none.</summary>
    public List<UiImage>? listButton;

    /// <summary>The language last tapped or taken from the preferences; the one 2021 asks for.</summary>
    public int clickedLanguageInt;

    public string clickedLanguageString = string.Empty;

    /// <summary>A tap not yet confirmed; −1 means none.</summary>
    public int clickedLangIntTemp = -1;

    public SceneObject? panelLanguageGo;
    public SceneObject? languageParent;
    public UiButton? buttonOk;

    /// <summary>The text request waits for this, so that it goes out with the login's API key.</summary>
    public bool isLoginFinished;

    /// <summary>Set after every answer of 2021 that reaches the manager; the maintenance screen waits for it.</summary>
    public bool isDownloadLangForMaintenanceFinished;

    /// <summary>The list arrived with status 200.</summary>
    public readonly LanguageEvent onFinishedLanguageOneEvent = new();

    /// <summary>The texts arrived with status 200.</summary>
    public readonly LanguageEvent onFinishedLanguageTwoEvent = new();

    /// <summary>An answer of 2021 arrived, whatever its status.</summary>
    public readonly LanguageEvent onFinishedLanguageThreeEvent = new();

    /// <summary>The live manager of the current runtime, or null.</summary>
    public static LanguageManager? Live =>
        instance is { IsDestroyed: false } m && EngineRuntime.HasCurrent && m.Runtime == EngineRuntime.Current ? m : null;

    /// <summary>The table of <see cref="languageStore"/>.</summary>
    public ListLanguageVariableClass Table => (languageStore ??= LanguageMasterSO.For(Runtime)).languageMasterClass.listLanguageVariableClass;

    /// <summary>The table texts are read from now: the live manager's, or else the run's asset.</summary>
    public static ListLanguageVariableClass CurrentTable(EngineRuntime runtime) =>
        Live?.Table ?? LanguageMasterSO.For(runtime).languageMasterClass.listLanguageVariableClass;

    /// <summary>True when this manager lost to an earlier one and is going away.</summary>
    public bool IsDuplicate { get; private set; }

    protected override void OnCreate()
    {
        if (Live is { } first && first != this)
        {
            IsDuplicate = true;
            Owner.Destroy();
            return;
        }

        instance = this;
        Owner.SurviveSceneChanges();
        languageStore ??= LanguageMasterSO.For(Runtime);
        APIGlobalCall.LanguageText = key => Table.Get(key);
    }

    protected override void OnDestroyed()
    {
        if (instance == this)
        {
            instance = null;
        }
    }

    // --- requests ---

    /// <summary>Request 2020, the language list: no data and no API key, so it may go out before sign-in.</summary>
    public IEnumerator GetLanguageList()
    {
        PostManager? locked = null;
        yield return TakeSceneLock(p => locked = p);

        RequestBody.Fill("2020");
        RequestBody.PostFilled(text =>
        {
            if (StatusOf(text) == 200)
            {
                OnFinishedLanguageOneVoid();
            }

            locked?.ReleaseLock();
        });
    }

    /// <summary>Request 2021, the texts of <see cref="clickedLanguageInt"/>, sent once the login has finished.</summary>
    public IEnumerator GetLanguageDatabase()
    {
        PostManager? locked = null;
        yield return TakeSceneLock(p => locked = p);

        while (!isLoginFinished)
        {
            yield return null;
        }

        RequestBody.Fill("2021", null, ("idlanguage_change", clickedLanguageInt.ToString(CultureInfo.InvariantCulture)));
        RequestBody.PostFilled(text =>
        {
            if (StatusOf(text) == 200)
            {
                OnFinishedLanguageTwoVoid();
            }

            OnFinishedLanguageThreeVoid();
            locked?.ReleaseLock();
            isDownloadLangForMaintenanceFinished = true;
        });
    }

    /// <summary>In the main scene, waits a frame at a time for the request lock and takes it; elsewhere there is no lock.</summary>
    private IEnumerator TakeSceneLock(Action<PostManager> taken)
    {
        var post = SceneLock();
        if (post == null)
        {
            yield break;
        }

        while (!post.IsLockFree)
        {
            yield return null;
        }

        post.isDone = false;
        taken(post);
    }

    private PostManager? SceneLock() =>
        GameManager._instance is { IsDestroyed: false } context && context.Runtime == Runtime
        && context.postManager is { IsDestroyed: false } post ? post : null;

    private int StatusOf(string text)
    {
        if (GameJson.TryFromJson<CallBackAPIDataGlobal>(text, out var answer))
        {
            return answer.status;
        }

        Log.Warning("A language answer could not be read.");
        return 0;
    }

    // --- answers ---

    /// <summary>Copies the texts of the 2021 answer (the transport's latest answer) into the table; a later record of a key wins.</summary>
    public void AssignValueFromArrayToVariable()
    {
        if (!GameJson.TryFromJson<ListRawLanguageDatabase>(APIGlobalCall.Instance.results, out var answer))
        {
            Log.Warning("The language texts could not be read; the table keeps its texts.");
            return;
        }

        var table = Table;
        foreach (var record in answer.data ?? [])
        {
            // records naming no key of the table are ignored
            if (record?.title_variable is { } key)
            {
                table.Set(key, record.title ?? string.Empty);
            }
        }
    }

    /// <summary>Builds the clickable list from the 2020 answer; the handler of event One.</summary>
    public void WhenFinishedLoading1()
    {
        if (!GameJson.TryFromJson<LanguageOptions>(APIGlobalCall.Instance.results, out var answer))
        {
            Log.Warning("The language list could not be read.");
            return;
        }

        if (listButton != null)
        {
            foreach (var image in listButton)
            {
                if (image is { IsDestroyed: false } && !image.Owner.IsDestroyed)
                {
                    image.Owner.Destroy();
                }
            }

            listButton = null;
        }

        if (languageOptionTemplate is not { IsDestroyed: false } template || languageParent is not { IsDestroyed: false } parent)
        {
            Log.Warning("The language list has no entry template or no parent to show it in.");
            return;
        }

        var buttons = new List<UiButton>();
        foreach (var option in answer.data ?? [])
        {
            if (option == null)
            {
                continue;
            }

            var entry = SceneObject.Instantiate(template, parent);
            entry.Name = template.Name + option.idlanguage_change.ToString(CultureInfo.InvariantCulture);
            entry.SetActive(true); // a template kept hidden in the scene gives hidden copies
            var image = entry.GetComponent<UiImage>();
            var button = entry.GetComponent<UiButton>();
            if (image == null || button == null)
            {
                Log.Warning("A language list entry needs a button and an image.");
                entry.Destroy();
                continue;
            }

            var id = option.idlanguage_change;
            var title = option.title ?? string.Empty;
            if (entry.ChildCount > 0 && entry.GetChild(0).GetComponent<UiText>() is { } label)
            {
                label.Text = title;
            }

            (listButton ??= new List<UiImage>()).Add(image);
            buttons.Add(button);
            button.OnClick.AddListener(() => ClickLanguage(id, title, image));
        }

        // the stored choice shows as chosen; this relies on the server listing ids 1, 2, 3 ... in order
        if (Runtime.Prefs.HasKey(PrefLanguageChosenInt))
        {
            var position = Runtime.Prefs.GetInt(PrefLanguageChosenInt) - 1;
            if (position >= 0 && position < buttons.Count)
            {
                buttons[position].OnClick.Invoke();
            }
        }
    }

    // --- the player's choice ---

    /// <summary>A list entry was tapped: it shows as chosen and the OK button becomes active.</summary>
    public void ClickLanguage(int idLanguageInt, string idLanguageString, UiImage buttonImage)
    {
        clickedLanguageString = idLanguageString ?? string.Empty;
        clickedLanguageInt = idLanguageInt;
        foreach (var image in listButton ?? [])
        {
            if (image is { IsDestroyed: false })
            {
                image.Sprite = langChooseOff;
            }
        }

        if (buttonImage is { IsDestroyed: false })
        {
            buttonImage.Sprite = langChooseOn;
        }

        if (OkImage() is { } ok)
        {
            ok.Sprite = langOkOn;
        }

        clickedLangIntTemp = idLanguageInt;
    }

    /// <summary>The confirm button: stores the choice and downloads its texts, once per tap on a language.</summary>
    public void ClickOk()
    {
        if (OkImage() is not { } ok || ok.Sprite != langOkOn || clickedLangIntTemp < 0)
        {
            return;
        }

        if (panelLanguageGo is { IsDestroyed: false })
        {
            panelLanguageGo.SetActive(false);
        }

        Runtime.Prefs.SetInt(PrefLanguageChosenInt, clickedLanguageInt);
        Runtime.Prefs.SetString(PrefLanguageChosenString, clickedLanguageString);
        StartRoutine(GetLanguageDatabase());
        clickedLangIntTemp = -1;
        PlatformServices.Analytics.LogEvent("setting", "language", clickedLanguageInt == 1 ? "indonesia" : "english");
    }

    private UiImage? OkImage()
    {
        if (buttonOk is not { IsDestroyed: false } button)
        {
            return null;
        }

        return button.TargetGraphic as UiImage ?? button.GetComponent<UiImage>();
    }

    // --- events ---

    public void OnFinishedLanguageOneVoid()
    {
        if (onFinishedLanguageOneEvent.HasSubscribers)
        {
            onFinishedLanguageOneEvent.Raise();
        }
    }

    public void OnFinishedLanguageTwoVoid()
    {
        if (onFinishedLanguageTwoEvent.HasSubscribers)
        {
            onFinishedLanguageTwoEvent.Raise();
        }
    }

    public void OnFinishedLanguageThreeVoid()
    {
        if (onFinishedLanguageThreeEvent.HasSubscribers)
        {
            onFinishedLanguageThreeEvent.Raise();
        }
    }
}
