using System.Globalization;
using Engine;
using Game.Model;

namespace Game.Attack;

/// <summary>
/// The battle HUD: the destruction share and stars of the map being attacked, the clock, the
/// opponent and the stakes, the player's purse and the loot taken.
/// </summary>
public sealed partial class AttackUI : Component
{
    public const int TownHallId = StructureKinds.Castle;

    /// <summary>Stars shown during the battle, 0 to 3.</summary>
    public int userStarInt;

    /// <summary>The trophy gap between the player and the opponent, set at battle start.</summary>
    public float deltaTrophy;

    public int collectedCoinResult;
    public int collectedManaResult;
    public int collectedDarkManaResult;
    public float collectedGoldTemp;
    public float collectedManaTemp;
    public float collectedDarkManaTemp;
    public float userTrophyWinInt;
    public float userTrophyDefeatInt;

    /// <summary>Destruction of the current map, 0 to 100.</summary>
    public float resultPercentage;

    /// <summary>The share of one ordinary counted structure.</summary>
    public float oneStructurePercentage;

    public int initialUserGold;
    public int initialUserMana;
    public int initialUserDarkMana;
    public string? initialUserCrystal;
    public bool isOnlyTownHall;
    public bool isThereTownHall;

    /// <summary>The user id of the player attacked; -1 for a quest level.</summary>
    public int idpvp;

    /// <summary>The share's computation, the battle's own.</summary>
    public readonly Combat.BattleShare share = new();

    public UiText? battleStartsInTx;
    public UiText? battleEndsInTx;
    public UiText? battleCounter;
    public UiText? userGoldTx;
    public UiText? userManaTx;
    public UiText? userDarkManaTx;
    public UiText? userCrystalTx;
    public UiImage? userGoldBar;
    public UiImage? userManaBar;
    public UiImage? userDarkManaBar;
    public UiText? userStarTx;
    public UiText? resultPercentageTx;
    public UiText? enemyGoldTx;
    public UiText? enemyManaTx;
    public UiText? enemyDarkManaTx;
    public UiText? enemyTrophyWinTx;
    public UiText? enemyTrophyDefeatTx;
    public SceneObject? trophyWinGo;
    public SceneObject? trophyDefeatGo;

    /// <summary>The way home after a battle; the full result screen comes with the battle results.</summary>
    public SceneObject? attackResultPanel;
    public UiText? scoreTx;
    public UiText? goldSeizedTx;
    public UiText? manaSeizedTx;
    public UiText? darkManaSeizedTx;
    public Transform? uiHeroParent;
    public SceneObject? findMatchAttackUIGo;
    public SceneObject? findNextGo;
    public UiText? uiTrophyUserInAttackPanel;

    /// <summary>A structure's health bar; its second child scales with the hit points left.</summary>
    public SceneObject? barHealthTemplate;

    /// <summary>The line a battle's refusals show on (no room here, none left, nothing chosen): it passes clicks through and goes by itself.</summary>
    public UiText? battleNoticeTx;

    /// <summary>Seconds a battle notice stays.</summary>
    public const float BattleNoticeSeconds = 2f;

    private float _noticeLeft;

    protected override void OnStart() => Init();

    /// <summary>
    /// Shows a battle notice over the top of the battle for a moment: it dims nothing, stops nothing and
    /// takes no click, so the player goes on placing units while it shows.
    /// </summary>
    public bool ShowBattleNotice(string text)
    {
        if (battleNoticeTx == null)
        {
            return false;
        }

        Log.Info($"Battle notice: {text}");
        battleNoticeTx.Text = text;
        (battleNoticeTx.Owner.Parent ?? battleNoticeTx.Owner).SetActive(true);
        _noticeLeft = BattleNoticeSeconds;
        return true;
    }

    /// <summary>Whether a battle notice shows now.</summary>
    public bool BattleNoticeShown => battleNoticeTx != null && (battleNoticeTx.Owner.Parent ?? battleNoticeTx.Owner).ActiveSelf;

    protected override void OnUpdate()
    {
        if (_noticeLeft <= 0)
        {
            return;
        }

        // on the real clock: the end-battle question's pause does not hold it
        _noticeLeft -= Runtime.Time.UnscaledDeltaTime;
        if (_noticeLeft <= 0 && battleNoticeTx != null)
        {
            (battleNoticeTx.Owner.Parent ?? battleNoticeTx.Owner).SetActive(false);
        }
    }

    /// <summary>Resets the share for the map just spawned from the counted structures the registry holds.</summary>
    public void Init()
    {
        var registry = Core.GameManager._instance?.structureManager;
        var ids = new List<int>();
        foreach (var s in registry?.listEnemyStructureComponent ?? new List<Village.Structures.StructureComponent>())
        {
            ids.Add(s.userStructure?.idbuildings ?? 0);
        }

        Init(ids);
    }

    /// <summary>Resets the share for a map whose counted structures have these type ids.</summary>
    public void Init(IReadOnlyList<int> countedIds)
    {
        share.Init(countedIds);
        Mirror();
        SetText(userStarTx, "0");
        SetText(resultPercentageTx, "0%");
    }

    /// <summary>Adds the share of one fallen structure; 100 % ends the battle a second later.</summary>
    public void UpdateDestroyedPercentage(int idScriptable)
    {
        share.resultPercentage = resultPercentage;
        var whole = share.Fell(idScriptable, StructureKinds.Is(idScriptable, StructureRole.Wall));
        Mirror();
        SetText(resultPercentageTx, PercentText((int)resultPercentage));
        if (whole && Core.GameManager._instance?.attackManager is { isBattleEnded: false } attack)
        {
            attack.StartRoutine(attack.EndBattleWithWaitEnumerator(1f));
        }

        SetNumber(userStarTx, userStarInt);
    }

    // the HUD's figures are the battle's one computation of the share
    private void Mirror()
    {
        resultPercentage = share.resultPercentage;
        oneStructurePercentage = share.oneStructurePercentage;
        userStarInt = share.userStarInt;
        isOnlyTownHall = share.isOnlyTownHall;
        isThereTownHall = share.isThereTownHall;
    }

    /// <summary>
    /// The trophies a result books, as the battle log and the server count them: the win's stake as a
    /// gain (also where the stake's formula falls below zero), the loss's as a loss.
    /// </summary>
    public int TrophiesBooked(bool won) => won ? (int)MathF.Abs(userTrophyWinInt) : -(int)MathF.Abs(userTrophyDefeatInt);

    /// <summary>A figure with its sign: "+5", "-19", "0".</summary>
    public static string Signed(int n) => (n > 0 ? "+" : string.Empty) + n.ToString(CultureInfo.InvariantCulture);

    /// <summary>The trophies won on a victory and lost on a defeat for a trophy gap d.</summary>
    public static (int Win, int Loss) TrophyStakes(float d) => VillageGame.Battles.BattleRules.TrophyStakes(d);

    /// <summary>The clock's text for t seconds left: minutes only from one minute on, then the seconds.</summary>
    public static string CounterText(float t, string minutesWord, string secondsWord)
    {
        var m = (int)MathF.Floor(t / 60f);
        var s = (int)(t % 60f);
        var text = s.ToString(CultureInfo.InvariantCulture) + " " + secondsWord;
        return m >= 1 ? m.ToString(CultureInfo.InvariantCulture) + " " + minutesWord + " " + text : text;
    }

    internal static void SetText(UiText? text, string value)
    {
        if (text != null)
        {
            text.Text = value;
        }
    }

    internal static void SetNumber(UiText? text, long value) => text?.SetNumber(value);

    // the share's texts, made with the panel: a structure's fall shows one without making it
    private readonly string[] _percents = Enumerable.Range(0, 101).Select(p => p.ToString(CultureInfo.InvariantCulture) + "%").ToArray();

    private string PercentText(int p) => p >= 0 && p < _percents.Length ? _percents[p] : p.ToString(CultureInfo.InvariantCulture) + "%";
}
