using System.Numerics;
using Engine;
using Game.Combat;
using Game.Core;
using Game.Model;
using Game.Net;

namespace Game.Attack;

/// <summary>The catalogues a battle is fought with: structures, units, heroes and potions.</summary>
public sealed record ReplayMaster(StructureListStore structures, ArmyListStore armies, ArmyListStore heroes, ArmyListStore potions)
{
    /// <summary>The running game's catalogues, as its battles take them.</summary>
    public static ReplayMaster Of(GameManager gm)
    {
        ArgumentNullException.ThrowIfNull(gm);
        return new ReplayMaster(
            gm.structureListStore ?? new StructureListStore(),
            gm.armyListStore ?? new ArmyListStore(),
            new ArmyListStore { armyList = gm.heroListSO?.heroList?.Select(h => h?.herodetail ?? new ArmyDetail()).ToList() },
            gm.potionList ?? new ArmyListStore());
    }
}

/// <summary>
/// A recorded map battle played again headless: the defender's maps as the record holds them, each
/// storage back at its share of the opponent's pool and every structure at full hit points (the record
/// keeps what was left after the battle), the attack's seed, the units, heroes and potions at their
/// battle seconds, and the recorded end. It ends with the end state hash, share, stars and loot the
/// window showed.
/// </summary>
public static class BattleReplay
{
    /// <summary>The plan of map battle <paramref name="replayIndex"/> of an attack record; the record is not changed.</summary>
    public static BattlePlan PlanOf(AttackAndDefenseLog entry, int replayIndex, ReplayMaster master, BattleGrid grid)
    {
        ArgumentNullException.ThrowIfNull(entry);
        ArgumentNullException.ThrowIfNull(master);
        var log = entry.data_log ?? throw new ArgumentException("the entry has no details", nameof(entry));
        var replay = log.list_replay is { } replays && replayIndex >= 0 && replayIndex < replays.Count ? replays[replayIndex] : throw new ArgumentException("no such replay", nameof(replayIndex));

        // fresh copies of every map: the battle writes its hit points and loot into the records it acts on
        var maps = (log.userStructureBuilding ?? new List<UserStructureInMap>())
            .Select(m => GameJson.FromJson<List<UserStructure>>(GameJson.ToJson(m?.userStructureMap ?? new List<UserStructure>())))
            .ToList();
        if (log.userStatsDataEnemyBefore is { } enemy)
        {
            // the pool as it was spread before the attack's first battle
            BattleLoot.Spread(maps, master.structures.structureList, enemy.maxCoin, enemy.maxMana, enemy.maxDarkMana);
        }

        var village = replay.map_id >= 0 && replay.map_id < maps.Count ? maps[replay.map_id] : new List<UserStructure>();
        var deployments = (replay.list_spawned_army ?? new List<ListSpawnedArmy>())
            .Select(d => new Deployment(d.army_id, d.army_level, Point(d.spawn_position), d.time_stamp) { hero = !d.isArmyNotHero })
            .ToList();
        var potions = (replay.list_potion_throw ?? new List<ListPotionThrow>())
            .Select(p => new Deployment(p.potion_id, p.potion_level, Point(p.spawn_position), p.time_stamp))
            .ToList();
        var altar = PantheonHeroes.HeroOf(log.userStatsDataEnemyBefore?.idpantheon ?? 0);
        return new BattlePlan
        {
            structures = master.structures,
            armies = master.armies,
            heroes = master.heroes,
            potions = master.potions,
            village = village,
            deployments = deployments,
            potionDeployments = potions,
            grid = grid,
            seed = BattleSeeds.ForMap(log.battle_seed, replay.map_id),
            defenderHeroId = altar > 0 ? altar : 1,
            endAt = replay.battle_end_time > 0 ? replay.battle_end_time : null,
        };
    }

    /// <summary>
    /// Replays map battle <paramref name="replayIndex"/> of an attack record on the runtime (the village
    /// grid's by default): its end as the window showed it, the loot as the player kept it.
    /// </summary>
    public static BattleResult Run(EngineRuntime runtime, AttackAndDefenseLog entry, int replayIndex, ReplayMaster master, BattleGrid? grid = null)
    {
        var taken = BattleHarness.Replay(runtime, PlanOf(entry, replayIndex, master, grid ?? BattleGrid.Village));
        var (roomCoin, roomMana, roomDarkMana) = RoomOf(entry, replayIndex);
        var enemy = entry.data_log?.userStatsDataEnemyBefore;
        return taken with
        {
            coin = BattleLoot.Kept(taken.coin, roomCoin, enemy?.maxCoin ?? int.MaxValue),
            mana = BattleLoot.Kept(taken.mana, roomMana, enemy?.maxMana ?? int.MaxValue),
            darkMana = BattleLoot.Kept(taken.darkMana, roomDarkMana, enemy?.maxDarkMana ?? int.MaxValue),
        };
    }

    /// <summary>
    /// The room the attacker's purse had at the start of map battle <paramref name="replayIndex"/>: the
    /// record holds the purse as it was when the attack was reported, after the loot of that map and of
    /// the maps after it.
    /// </summary>
    public static (int Coin, int Mana, int DarkMana) RoomOf(AttackAndDefenseLog entry, int replayIndex)
    {
        ArgumentNullException.ThrowIfNull(entry);
        var replays = entry.data_log?.list_replay ?? new List<ListReplay>();
        var me = replayIndex >= 0 && replayIndex < replays.Count ? replays[replayIndex].userStatsDataSelfBefore : null;
        if (me == null)
        {
            return (int.MaxValue, int.MaxValue, int.MaxValue);
        }

        var later = replays.Skip(replayIndex).ToList();
        return (
            me.maxCoin - me.coin + later.Sum(r => r.coin_looted),
            me.maxMana - me.mana + later.Sum(r => r.mana_looted),
            me.maxDarkMana - me.dark_mana + later.Sum(r => r.dark_mana_looted));
    }

    private static Vector3 Point(SpawnPosition? p) => new(p?.x ?? 0, p?.y ?? 0, p?.z ?? 0);
}
