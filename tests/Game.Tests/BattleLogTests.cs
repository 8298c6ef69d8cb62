/*
 * Checks the cards that BattleLogManager builds from the attack and defence logs, its pop-up of
 * recent defences, and two figures worked out by AttackUI. The constructor wires a GameManager to
 * a board and two empty log stores. Tests then add entries straight to the stores' lists, call the
 * board and read its card or row lists. The AttackUI tests at the end use none of this state.
 */
using Engine;
using Game.Attack;
using Game.Core;
using Game.Model;

namespace Game.Tests;

/// <summary>The log board's cards and the pop-up of recent defences, built from the two log stores.</summary>
public sealed class BattleLogTests : IDisposable
{
    private readonly GameTestRuntime _t = new();
    private readonly GameManager _gm;
    private readonly BattleLogManager _board;

    public BattleLogTests()
    {
        var root = new SceneObject("GameManager");
        _gm = root.AddComponent<GameManager>();
        _board = new SceneObject("Board", root).AddComponent<BattleLogManager>();
        _gm.battleLogManager = _board;
        _gm.logAttackSO = new AttackAndDefenseLogStore { attackAndDefenseLogList = new AttackAndDefenseLogList { attackAndDefenseLogList = new() } };
        _gm.logDefenseSO = new AttackAndDefenseLogStore { attackAndDefenseLogList = new AttackAndDefenseLogList { attackAndDefenseLogList = new() } };
        // Runs one frame after the stores are set, so whatever the components do in their first
        // frame finds them in place.
        _t.Runtime.Step(0.02f);
    }

    public void Dispose() => _t.Dispose();

    private List<AttackAndDefenseLog> Attacks => _gm.logAttackSO!.attackAndDefenseLogList!.attackAndDefenseLogList!;

    private List<AttackAndDefenseLog> Defenses => _gm.logDefenseSO!.attackAndDefenseLogList!.attackAndDefenseLogList!;

    /// <summary>
    /// An entry's loot is spread over two replays, so a card must add them up: 300 + 100 coins and
    /// 40 + 2 mana. The troops given go into the first replay. The trophies are 21 for a success
    /// and 25 for a loss, which a card shows as -25.
    /// </summary>
    private static AttackAndDefenseLog Entry(int percentage, bool replays = true, params (int Id, int Level, bool Unit)[] deployed) => new()
    {
        username = "Rival",
        user_level = 7,
        iduser = 42,
        destroyed_percentage = percentage,
        jumlah_menang = 21,
        jumlah_kalah = 25,
        data_log = new DataLog
        {
            list_replay = replays
                ? new List<ListReplay>
                {
                    new() { coin_looted = 300, mana_looted = 40, dark_mana_looted = 9, list_spawned_army = deployed.Select(d => new ListSpawnedArmy { army_id = d.Id, army_level = d.Level, isArmyNotHero = d.Unit, spawn_position = new SpawnPosition() }).ToList() },
                    new() { coin_looted = 100, mana_looted = 2 },
                }
                : new List<ListReplay>(),
        },
    };

    /// <summary>
    /// An attack shows the share destroyed, a defence what was left of it: 30 destroyed gives 70
    /// and two stars. The outcome follows the same side, so a defence at 80 and an attack at 49
    /// both cost 25 trophies.
    /// </summary>
    public static TheoryData<int, bool, int?, int, string, int> Cards => new()
    {
        // defence at 80 % destroyed: 20 shown, no star, held, the loss of trophies
        { 80, true, 20, 0, "news_006", -25 },
        { 30, true, 70, 2, "news_007", 21 },
        { 100, false, 100, 3, "log_002", 21 },
        { 66, false, 66, 1, "log_002", 21 },
        { 49, false, 49, 0, "log_003", -25 },
    };

    [Theory]
    [MemberData(nameof(Cards))]
    public void A_card_shows_the_share_stars_outcome_and_trophies_from_its_own_side(int destroyed, bool defense, int? shown, int stars, string key, int trophies)
    {
        (defense ? Defenses : Attacks).Add(Entry(destroyed));
        _board.PopulateLogBattle();
        // Filled twice on purpose: the second call must replace the cards, or Assert.Single would
        // find two.
        _board.PopulateLogBattle();

        var card = Assert.Single(defense ? _board.defenseCards : _board.attackCards);
        Assert.Equal((shown, stars, key, trophies, defense), (card.percentage, card.stars, card.resultKey, card.trophies, card.revenge));
        Assert.Equal((400, 42), (card.gold, card.mana));
        Assert.Equal(defense ? 1 : 0, card.entry.attack_or_defense);
        // The entry keeps the attacker's stars on either side. A defence at 80 shows no star on
        // its card, yet its entry stores StarsOf(80).
        Assert.Equal(BattleLogManager.StarsOf(destroyed), card.entry.stars_collected);
    }

    [Fact]
    public void An_attack_without_replays_shows_name_level_and_trophies_only()
    {
        Attacks.Add(Entry(100, replays: false));
        _board.PopulateLogBattle();
        var card = Assert.Single(_board.attackCards);
        // The share is null although the entry says 100, while the trophies are still 21: the
        // outcome does not need the replays.
        Assert.Equal(("Rival", 7, (int?)null, 0, 0, 0, 21), (card.name, card.level, card.percentage, card.stars, card.gold, card.mana, card.trophies));
        Assert.Empty(card.troops);
    }

    [Fact]
    public void Only_the_first_twenty_entries_of_a_log_remain()
    {
        for (var i = 0; i < 25; i++)
        {
            Attacks.Add(Entry(i));
        }

        _board.PopulateLogBattle();
        // The store's own list is cut, not only the cards. Each percentage is its entry's index,
        // so 0 to 19 proves that the first entries stay and the last five go.
        Assert.Equal(20, Attacks.Count);
        Assert.Equal(Enumerable.Range(0, 20), _board.attackCards.Select(c => c.entry.destroyed_percentage));
    }

    [Fact]
    public void Deployments_of_one_troop_make_one_row_with_their_count_and_the_last_level()
    {
        var e = Entry(60, true, (3, 1, true), (1, 2, true), (3, 4, true), (2, 1, false));
        // Troop 3 comes twice in the first replay and once here at level 5, so its row has count 3
        // and level 5. Rows put units before heroes, and units in the order of their ids.
        e.data_log!.list_replay![1].list_spawned_army = new List<ListSpawnedArmy> { new() { army_id = 3, army_level = 5, isArmyNotHero = true } };
        Attacks.Add(e);
        _board.PopulateLogBattle();
        Assert.Equal(
            new[] { new LogTroop(true, 1, 2, 1), new LogTroop(true, 3, 5, 3), new LogTroop(false, 2, 1, 1) },
            _board.attackCards[0].troops);
    }

    [Fact]
    public void The_pop_up_lists_the_defences_since_the_last_logout_and_shows_only_when_there_is_one()
    {
        var popUp = new SceneObject("PopUp");
        popUp.SetActive(false);
        _board.panelPopUpDefenseLog = popUp;
        var before = Entry(50);
        // A defence counts as recent when selisih_pvp is not above selisih_logout: 5000 against
        // 3600 is left out, while the equal pair further down is listed.
        before.selisih_pvp = 5000;
        before.selisih_logout = 3600;
        _board.ShowPopUpLogDefense();
        Assert.False(popUp.ActiveSelf);

        Defenses.Add(before);
        _board.ShowPopUpLogDefense();
        Assert.False(popUp.ActiveSelf);

        var since = Entry(50);
        since.selisih_pvp = 3600;
        since.selisih_logout = 3600;
        Defenses.Add(since);
        _board.ShowPopUpLogDefense();
        Assert.True(popUp.ActiveSelf);
        // Both defences are in the log by now, but only the recent one gets a row. Closing the
        // pop-up must clear the rows too.
        var row = Assert.Single(_board.listContentPopUpLogDefense);
        Assert.Equal((7, "Rival"), (row.level, row.name));

        _board.ClosePopUpLogDefense();
        Assert.False(popUp.ActiveSelf);
        Assert.Empty(_board.listContentPopUpLogDefense);
    }

    [Theory]
    [InlineData(new[] { 0 }, 1)]
    [InlineData(new[] { 0, 3 }, 2)]
    [InlineData(new[] { 0, 2, 6 }, 3)]
    [InlineData(new[] { 0, 8 }, 2)]
    public void The_village_rings_count_the_centre_and_each_ring_with_a_structure(int[] built, int rings)
    {
        // Nine maps, with map 0 as the centre; those not built on get an empty list rather than
        // null. Maps 2 and 6 lie in different rings, so with the centre they make 3, and a ring
        // without a structure adds nothing.
        var maps = Enumerable.Range(0, 9).Select(m => new UserStructureInMap { userStructureMap = built.Contains(m) ? new List<UserStructure> { new() } : new List<UserStructure>() }).ToList();
        Assert.Equal(rings, AttackUI.Rings(maps));
    }

    /// <summary>
    /// Each bound belongs to the higher count: 50 already earns the first star and 70 the second,
    /// while 99.9 does not earn the third.
    /// </summary>
    [Theory]
    [InlineData(49.9f, 0)]
    [InlineData(50f, 1)]
    [InlineData(66.7f, 1)]
    [InlineData(70f, 2)]
    [InlineData(99.9f, 2)]
    [InlineData(100f, 3)]
    public void The_result_stars_come_at_fifty_seventy_and_a_hundred(float share, int stars) =>
        Assert.Equal(stars, AttackUI.ResultStars(share));
}
