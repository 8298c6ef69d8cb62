using Engine;
using Game.Core;

namespace Game.Startup;

/// <summary>
/// The loading scene's language picker: creates the language manager, hands it the picker and
/// decides whether the player must choose or the stored choice is downloaded at once.
/// </summary>
public sealed class ChooseLanguageInitial : Component
{
    // Values of one game run, kept on the runtime behind the static names.
    private sealed class PerRun
    {
        public ChooseLanguageInitial? instance;
    }

    private static PerRun ThisRun => EngineRuntime.Current.RunState<PerRun>();

    public static ChooseLanguageInitial? instance { get => ThisRun.instance; set => ThisRun.instance = value; }

    public LanguageMasterSO? languageMasterSO;
    public InitialMasterLoader? initialMasterLoader;
    public Sprite? langOkOn;
    public Sprite? langOkOff;
    public Sprite? langChooseOn;
    public Sprite? langChooseOff;
    public SceneObject? languageOptionTemplate;
    public SceneObject? panelLanguageGo;
    public SceneObject? languageParent;
    public UiText? downloadText;
    public UiButton? buttonOk;
    public bool isLoadLanguage;

    private bool _subscribed;
    private bool _askedAtStart;

    /// <summary>
    /// The picker was shown because no choice is stored and the player has not confirmed one yet;
    /// the loader's hand-off to the next scene waits for it.
    /// </summary>
    public bool IsWaitingForChoice => _askedAtStart && panelLanguageGo is { IsDestroyed: false, ActiveSelf: true };

    protected override void OnCreate() => instance = this;

    protected override void OnStart()
    {
        isLoadLanguage = true;
        new SceneObject("LanguageManager").AddComponent<LanguageManager>();
        var manager = LanguageManager.instance!;
        manager.languageStore = languageMasterSO ?? manager.languageStore;
        manager.panelLanguageGo = panelLanguageGo;
        manager.languageParent = languageParent;
        manager.buttonOk = buttonOk;
        manager.langOkOn = langOkOn;
        manager.langOkOff = langOkOff;
        manager.langChooseOn = langChooseOn;
        manager.langChooseOff = langChooseOff;
        buttonOk?.OnClick.AddListener(manager.ClickOk);

        manager.onFinishedLanguageOneEvent.Subscribe(manager, manager.WhenFinishedLoading1);
        manager.onFinishedLanguageTwoEvent.Subscribe(this, WhenFinishedLoading2);
        manager.onFinishedLanguageThreeEvent.Subscribe(this, WhenFinishedLoading3);
        _subscribed = true;
        manager.languageOptionTemplate = languageOptionTemplate;

        // the texts wait for this start's sign-in: after a reload the last run's key may be ended
        manager.isLoginFinished = false;
        var prefs = Runtime.Prefs;
        if (prefs.HasKey("LanguageChosenInt") && prefs.HasKey("LanguageChosenString"))
        {
            panelLanguageGo?.SetActive(false);
            manager.clickedLanguageInt = prefs.GetInt("LanguageChosenInt");
            manager.clickedLanguageString = prefs.GetString("LanguageChosenString");
            manager.StartRoutine(manager.GetLanguageDatabase());
        }
        else
        {
            panelLanguageGo?.SetActive(true);
            _askedAtStart = true;
            manager.StartRoutine(manager.GetLanguageList());
        }

        ChangeAllTextInLoadingScene();
    }

    protected override void OnDisabled()
    {
        var manager = LanguageManager.instance;
        if (_subscribed && manager != null)
        {
            manager.onFinishedLanguageTwoEvent.Unsubscribe(this, WhenFinishedLoading2);
            manager.onFinishedLanguageThreeEvent.Unsubscribe(this, WhenFinishedLoading3);
            _subscribed = false;
        }

        if (instance == this)
        {
            instance = null;
        }
    }

    public void ChangeAllTextInLoadingScene()
    {
        var table = (languageMasterSO ?? LanguageManager.instance?.languageStore)?.languageMasterClass?.listLanguageVariableClass;
        if (downloadText != null && table != null)
        {
            downloadText.Text = table.ls_001;
        }
    }

    public void WhenFinishedLoading2()
    {
        LanguageManager.instance?.AssignValueFromArrayToVariable();
        ChangeAllTextInLoadingScene();
    }

    public void WhenFinishedLoading3() => ChangeAllTextInLoadingScene();
}
