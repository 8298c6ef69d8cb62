using Engine;

namespace Game.Core;

/// <summary>
/// Binds a scene's text widgets to the language table by name: every text widget of its scene
/// whose object is named like a key shows that key's text, and three widgets follow rules of
/// their own. It also hands the scene's language list parent and OK button to the manager and
/// rebinds everything when new texts arrive.
/// </summary>
public sealed class LanguageUI : Component
{
    public const string AfterBattleVictoryOrDefeat = "after_battle_victory_or_defeat";
    public const string UpgOkayCastleText = "upg_okay_castle_text";
    public const string UpgOkayNormalBuildingText = "upg_okay_normal_building_text";

    /// <summary>Where the scene's language list entries are created.</summary>
    public SceneObject? languageParent;

    /// <summary>The scene's language confirm button.</summary>
    public UiButton? buttonOk;

    /// <summary>The language list's panel, closed once a language is confirmed.</summary>
    public SceneObject? panel;

    /// <summary>A language was confirmed in this scene: its texts, once they arrive, redraw the scene.</summary>
    public bool isChangeAsked { get; private set; }

    /// <summary>The widgets bound at the latest rebind, in scene order.</summary>
    public readonly List<UiText> textWidgets = new();

    private readonly List<UiText> _boundByHand = new();
    private LanguageManager? _manager;

    /// <summary>Binds a widget that is not in this scene (or not yet), under its object's name.</summary>
    public void Bind(UiText widget)
    {
        ArgumentNullException.ThrowIfNull(widget);
        if (!_boundByHand.Contains(widget))
        {
            _boundByHand.Add(widget);
        }
    }

    protected override void OnCreate()
    {
        // the table already holds the texts downloaded during start-up
        ChangeAllText();
    }

    protected override void OnStart()
    {
        var manager = LanguageManager.Live;
        if (manager == null)
        {
            Log.Warning("The language panel found no language manager; its list and OK button stay unbound.");
            return;
        }

        _manager = manager;
        manager.languageParent = languageParent;
        manager.buttonOk = buttonOk;
        buttonOk?.OnClick.AddListener(() =>
        {
            // only a confirmed pick downloads texts; the manager knows whether there is one
            isChangeAsked |= manager.clickedLangIntTemp >= 0;
            manager.ClickOk();
            panel?.SetActive(false);
        });
        // the list is built here too: a start that found a language chosen before asked for none
        manager.onFinishedLanguageOneEvent.Subscribe(this, manager.WhenFinishedLoading1);
        manager.onFinishedLanguageTwoEvent.Subscribe(this, manager.AssignValueFromArrayToVariable);
        manager.onFinishedLanguageTwoEvent.Subscribe(this, ChangeAllText);
    }

    /// <summary>
    /// After a change asked for here: the scene is built again behind the transition, so that every
    /// text, those its parts wrote once from the table too (the HUD, the panels, the tutorial), is in
    /// the new language.
    /// </summary>
    public void RedrawScene()
    {
        if (!isChangeAsked || Owner.Scene is not { } scene)
        {
            return;
        }

        isChangeAsked = false;
        var sceneName = scene.Name;
        var overlay = Runtime.Scenes.Load(Scenes.TransitionSceneScript.SceneName, LoadMode.Additive);
        LanguageManager.Live?.StartRoutine(Redraw(overlay, sceneName));
    }

    // on the manager, which outlives the scene it rebuilds
    private static System.Collections.IEnumerator Redraw(AsyncOp overlay, string sceneName)
    {
        yield return Wait.Until(() => overlay.IsDone);
        Scenes.TransitionSceneScript.Instance?.LoadThisScene(sceneName, sceneName, true);
    }

    protected override void OnDestroyed()
    {
        // the manager outlives the scene
        if (_manager != null)
        {
            _manager.onFinishedLanguageOneEvent.Unsubscribe(this, _manager.WhenFinishedLoading1);
            _manager.onFinishedLanguageTwoEvent.Unsubscribe(this, _manager.AssignValueFromArrayToVariable);
            _manager.onFinishedLanguageTwoEvent.Unsubscribe(this, ChangeAllText);
            _manager = null;
        }
    }

    /// <summary>Shows the table's current text in every bound widget that still exists.</summary>
    public void ChangeAllText()
    {
        CollectWidgets();
        var table = LanguageManager.CurrentTable(Runtime);
        foreach (var widget in textWidgets)
        {
            if (ListLanguageVariableClass.IsKey(widget.Owner.Name))
            {
                widget.Text = table.Get(widget.Owner.Name);
            }
        }

        foreach (var widget in textWidgets)
        {
            switch (widget.Owner.Name)
            {
                case AfterBattleVictoryOrDefeat:
                    widget.Text = table.after_battle_001;
                    break;
                case UpgOkayCastleText:
                case UpgOkayNormalBuildingText:
                    widget.Text = table.em_002.ToLowerInvariant();
                    break;
            }
        }

        // the texts of a language the player chose here: what was written once is redrawn too
        RedrawScene();
    }

    /// <summary>The main scene's language button: the list is requested again and rebuilt under this scene's panel.</summary>
    public void GetLanguageList()
    {
        var manager = LanguageManager.Live;
        if (manager == null)
        {
            Log.Warning("No language manager to ask for the language list.");
            return;
        }

        manager.StartRoutine(manager.GetLanguageList());
    }

    private void CollectWidgets()
    {
        textWidgets.Clear();
        if (Owner.Scene is { } scene)
        {
            foreach (var root in scene.Roots)
            {
                foreach (var widget in root.GetComponentsInChildren<UiText>(includeInactive: true))
                {
                    if (IsBound(widget.Owner.Name))
                    {
                        textWidgets.Add(widget);
                    }
                }
            }
        }

        _boundByHand.RemoveAll(w => w.IsDestroyed);
        foreach (var widget in _boundByHand)
        {
            if (!textWidgets.Contains(widget) && IsBound(widget.Owner.Name))
            {
                textWidgets.Add(widget);
            }
        }
    }

    private static bool IsBound(string name) =>
        ListLanguageVariableClass.IsKey(name) || name is AfterBattleVictoryOrDefeat or UpgOkayCastleText or UpgOkayNormalBuildingText;
}
