using Engine;
using Game.Model;

namespace Game.Core;

/// <summary>
/// The HUD and the panels of the main scene: the purse, experience, level, name, trophies, builders
/// and shield, the currency bubbles, and the full-screen panels, one open at a time.
/// The objects it drives are built with the scene and handed to it through these fields.
/// </summary>
public sealed partial class UIManager : Component
{
    // Values of one game run, kept on the runtime behind the static names.
    private sealed class PerRun
    {
        public UIManager? instance;
    }

    private static PerRun ThisRun => EngineRuntime.Current.RunState<PerRun>();

    public static UIManager? instance { get => ThisRun.instance; set => ThisRun.instance = value; }

    public UiImage? barGold;
    public UiImage? barMana;
    public UiImage? barDarkMana;
    public UiImage? barProfile;
    public UiImage? barBuilderHut;
    public UiImage? barGoldShops;
    public UiImage? barManaShops;
    public UiImage? barDarkmanaShops;
    public UiImage? shieldBar;
    public UiImage? iconShield;

    public UiText? goldText;
    public UiText? manaText;
    public UiText? darkManaText;
    public UiText? cristalText;
    public UiText? expText;
    public UiText? levelText;
    public UiText? profileText;
    public UiText? trophyText;
    public UiText? builderText;
    public UiText? goldTextShops;
    public UiText? manaTextShops;
    public UiText? crystalTextShops;
    public UiText? darkmanaTextShops;
    public UiText? shieldText;

    public Sprite? iconShieldOn;
    public Sprite? iconShieldOff;

    /// <summary>The full-screen panels; at most one is open.</summary>
    public SceneObject?[] panelsMainGameGo = [];

    /// <summary>The HUD root (purse, menu buttons); hidden while the shop and some other panels are open.</summary>
    public SceneObject? panelMainGameGo;

    public SceneObject? shieldInfo;
    public SceneObject? ButtonPlusCoin;
    public SceneObject? ButtonPlusMana;
    public SceneObject? buttonPlusDarkMana;

    /// <summary>Detail bubble of coin, mana or dark mana: child 0 the maximum, child 1 the production.</summary>
    public SceneObject? bubbleUserStatCurrency;

    /// <summary>Detail bubble of crystals: child 0 crystals, child 1 crystal points.</summary>
    public SceneObject? bubbleCrystalDetail;

    /// <summary>The mines set whether it can be pressed.</summary>
    public UiButton? collectButton;

    // the values the HUD shows now; the counters move them toward the stored ones
    public int coinUIUser;
    public int manaUIUser;
    public int darkManaUIUser;
    public int throphyUIUser;
    public int expUIUser;
    public string? crystalUIUser;

    /// <summary>The grey-out material: on a control it shows the control as unavailable (see <see cref="SetMaterial"/>).</summary>
    public EffectMaterial greyScaleMat = new();

    /// <summary>The currency bubble's local height as built, taken before the first frame.</summary>
    public float fixedPosYBubbleUserStatCurrency;

    /// <summary>Seconds a detail bubble has been shown.</summary>
    public float timeBubbleUserStat;

    // hourly production of all gold, mana and dark-mana mines; written by the economy
    public int totalCoinProductionRate;
    public int totalManaProductionRate;
    public int totalDarkmanaProductionRate;

    public SceneObject? popUpConfirmGeneral_go;
    public PopUpGeneral? popUpConfirmGeneral_component;

    /// <summary>Set when an animated panel opening has finished.</summary>
    public bool isAnimationPanelComplete;

    /// <summary>Completion flag kept here for the clan requests.</summary>
    public bool isPostAnimationPanelComplete;

    /// <summary>The app is in the background or without focus.</summary>
    public bool isPaused;

    /// <summary>The stats the HUD draws: the scene context's, or the run's store when there is no context.</summary>
    public UserStatsData? Stats =>
        (GameManager._instance?.userStatsDataStore ?? Runtime.Assets.Store<UserStatsStore>(StorePaths.UserStatsStore)).userStatsData;

    protected override void OnCreate()
    {
        instance = this;

        // the loot's count-ups, made now so that a battle's first loot makes no garbage
        for (var i = 0; i < _countUps.Length; i++)
        {
            _countUps[i] = new KeptCountUp(this, i switch { 0 => TypePurchase.Coin, 1 => TypePurchase.Mana, _ => TypePurchase.DarkMana });
        }

        Runtime.Routines.Reserve(_countUps.Length);
    }

    protected override void OnDestroyed()
    {
        if (instance == this)
        {
            instance = null;
        }
    }

    protected override void OnStart()
    {
        var stats = Stats;
        if (iconShield != null)
        {
            iconShield.Sprite = stats is { remainingCloakTime: > 0 } ? iconShieldOn : iconShieldOff;
        }

        if (trophyText != null && stats != null)
        {
            trophyText.Text = Plain(stats.trophy);
        }

        fixedPosYBubbleUserStatCurrency = GetLocalY(bubbleUserStatCurrency);

        var calculater = GameManager._instance?.calculaterManager;
        // the argument is the mine's type id - 1
        calculater?.CalculateUserStorageProductionRate(StructureKinds.CoinMine - 1);
        calculater?.CalculateUserStorageProductionRate(StructureKinds.ManaMine - 1);
        calculater?.CalculateUserStorageProductionRate(StructureKinds.DarkManaMine - 1);

        if (stats != null && stats.crystalPoints == null)
        {
            stats.crystalPoints = "0";
        }
    }

    protected override void OnUpdate()
    {
        if (Input.GetKeyUp(Key.Escape))
        {
            if (panelMainGameGo is { ActiveSelf: true })
            {
                ToggleBackKeyPanel();
            }
            else
            {
                CloseCoveringPanel();
            }
        }

        DisplayCountDownShield();
        StepBubbleTimer();
    }

    // a panel that hides the HUD (the training panel, the clans, the world map) closes on the back key
    // as its own close button closes it; the shop stays, and outside the home village nothing closes
    private void CloseCoveringPanel()
    {
        if (applicationIsQuiting || SuperMessageManager.OpenNotices > 0
            || GameManager._instance is not { IsDestroyed: false } context || context.gameState != GameManager.GameState.isWorldMap)
        {
            return;
        }

        var menu = PanelAt(PanelSlot.BuildingMenu);
        var open = Array.Find(panelsMainGameGo, p => p is { IsDestroyed: false, ActiveSelf: true } && p != menu);
        if (open == null || open == PanelAt(PanelSlot.Shop))
        {
            return;
        }

        if (FirstCloseButton(open) is { } close)
        {
            close.OnClick.Invoke();
        }
        else
        {
            CloseAllPanelsMainGame();
        }
    }

    private static UiButton? FirstCloseButton(SceneObject panel)
    {
        foreach (var button in panel.GetComponentsInChildren<UiButton>())
        {
            if (button.Owner.Name == "Bt_Close" && button.IsInteractive)
            {
                return button;
            }
        }

        return null;
    }

    // as a phone's back key: an open panel closes, the quit question among them; with none open (the
    // building menu of a selection is no panel of its own) it asks to quit
    private void ToggleBackKeyPanel()
    {
        var panel = PanelAt(PanelSlot.BackKey);
        if (panel == null || applicationIsQuiting)
        {
            return;
        }

        // the training panel closes as its own close button closes it, which saves the queue
        if (PanelAt(PanelSlot.ArmyTraining) is { ActiveInHierarchy: true } training
            && training.FindDescendant(Scenes.TrainingPanel.WindowName)?.FindChild(Scenes.TrainingPanel.CloseButtonName)?.GetComponent<UiButton>() is { IsInteractive: true } close)
        {
            close.OnClick.Invoke();
            return;
        }

        var menu = PanelAt(PanelSlot.BuildingMenu);
        if (panel.ActiveSelf || Array.Exists(panelsMainGameGo, p => p is { IsDestroyed: false, ActiveSelf: true } && p != menu))
        {
            CloseAllPanelsMainGame();
        }
        else
        {
            ActivatePanelMainGame(panel);
        }
    }
}
