using Engine;
using Game.Core;
using Game.Model;
using Game.Village.Structures;

namespace Game.Attack;

// Loot: the opponent's pool spread over its storages before the first battle, then taken per hit.
public sealed partial class AttackManager
{
    /// <summary>
    /// Spreads the opponent's coin, mana and dark mana (or a quest level's rewards) evenly over its
    /// storages on every map, rounded up; structures below level 1 leave the opponent's data.
    /// A storage keeps no more than its level holds; what does not fit goes to the storages of
    /// that resource that still have room, and what fits nowhere is dropped.
    /// </summary>
    public void DistributeResource(int idForQuest)
    {
        var gm = Context;
        var enemy = enemyStatsDataStore?.userStatsData;
        var maps = gm?.enemyStructureListStore?.userStructureBuilding;
        if (gm == null || enemy == null || maps == null)
        {
            isCommitedToAttack = false;
            return;
        }

        if (gm.gameState == GameManager.GameState.isPVP)
        {
            enemy.maxCoin = enemy.coin;
            enemy.maxMana = enemy.mana;
            enemy.maxDarkMana = enemy.dark_mana;
        }
        else if (gm.gameState == GameManager.GameState.isQuest && gm.questStore?.questInsideData is { } quests && idForQuest >= 0 && idForQuest < quests.Count
            && quests[idForQuest]?.rewardData is { } reward)
        {
            enemy.maxCoin = reward.coin_reward;
            enemy.maxMana = reward.mana_reward;
            enemy.maxDarkMana = reward.dark_mana_reward;
        }

        var master = gm.structureListStore?.structureList;
        var coin = new List<(UserStructure S, int Cap)>();
        var mana = new List<(UserStructure S, int Cap)>();
        var dark = new List<(UserStructure S, int Cap)>();
        foreach (var map in maps)
        {
            var list = map?.userStructureMap;
            if (list == null)
            {
                continue;
            }

            list.RemoveAll(s => s == null || s.structure_level < 1);
            foreach (var s in list)
            {
                s.internal_coin_store_capacity = 0;
                s.internal_mana_store_capacity = 0;
                s.internal_dark_mana_store_capacity = 0;
                var rows = master.Levels(s.idbuildings);
                if (rows == null || s.structure_level > rows.Count)
                {
                    continue;
                }

                var row = rows[s.structure_level - 1];
                if (row.coin_capacity > 0 && row.coin_production_rate == 0)
                {
                    coin.Add((s, row.coin_capacity));
                }

                if (row.mana_capacity > 0 && row.mana_production_rate == 0)
                {
                    mana.Add((s, row.mana_capacity));
                }

                if (row.dark_mana_capacity > 0 && row.dark_mana_production_rate == 0)
                {
                    dark.Add((s, row.dark_mana_capacity));
                }
            }
        }

        Spread(coin, enemy.maxCoin, (s, v) => s.internal_coin_store_capacity = v);
        Spread(mana, enemy.maxMana, (s, v) => s.internal_mana_store_capacity = v);
        Spread(dark, enemy.maxDarkMana, (s, v) => s.internal_dark_mana_store_capacity = v);
        isCommitedToAttack = false;
    }

    // the pool's share each, rounded up; a full storage passes its excess on to those with room
    private static void Spread(List<(UserStructure S, int Cap)> storages, int pool, Action<UserStructure, int> set)
    {
        if (storages.Count == 0 || pool <= 0)
        {
            return;
        }

        var share = (int)Math.Ceiling(pool / (double)storages.Count);
        var held = new int[storages.Count];
        var excess = 0;
        for (var i = 0; i < storages.Count; i++)
        {
            held[i] = Math.Min(share, storages[i].Cap);
            excess += share - held[i];
        }

        for (var i = 0; i < storages.Count && excess > 0; i++)
        {
            var room = storages[i].Cap - held[i];
            var moved = Math.Min(room, excess);
            held[i] += moved;
            excess -= moved;
        }

        for (var i = 0; i < storages.Count; i++)
        {
            set(storages[i].S, held[i]);
        }
    }

    /// <summary>
    /// The loot of one hit: the damage's share of the structure's starting stock, gathered in the
    /// HUD's fractions and paid out in whole units. The player's purse never grows beyond its
    /// maximum, and the opponent loses only what the player takes.
    /// </summary>
    public void CollectResource(StructureComponent sc, int tempDamage)
    {
        var ui = attackUI;
        var check = sc?.Owner.GetComponent<Combat.NewStructureCheck>();
        var record = sc?.userStructure;
        if (ui == null || check == null || record == null || check.startingInternalHitPoint <= 0)
        {
            return;
        }

        var f = tempDamage / (float)check.startingInternalHitPoint;
        ui.collectedGoldTemp += Math.Clamp(f * check.startingInternalGold, 0, record.internal_coin_store_capacity);
        ui.collectedManaTemp += Math.Clamp(f * check.startingInternalMana, 0, record.internal_mana_store_capacity);
        ui.collectedDarkManaTemp += Math.Clamp(f * check.startingInternalDarkMana, 0, record.internal_dark_mana_store_capacity);

        var me = Context?.userStatsDataStore?.userStatsData;
        var enemy = enemyStatsDataStore?.userStatsData;
        if (me == null || enemy == null)
        {
            return;
        }

        var paid = false;
        paid |= Take(ref ui.collectedGoldTemp, ref record.internal_coin_store_capacity, ref me.coin, me.maxCoin, ref enemy.coin, ref ui.collectedCoinResult, enemy.maxCoin);
        paid |= Take(ref ui.collectedManaTemp, ref record.internal_mana_store_capacity, ref me.mana, me.maxMana, ref enemy.mana, ref ui.collectedManaResult, enemy.maxMana);
        paid |= Take(ref ui.collectedDarkManaTemp, ref record.internal_dark_mana_store_capacity, ref me.dark_mana, me.maxDarkMana, ref enemy.dark_mana, ref ui.collectedDarkManaResult, enemy.maxDarkMana);
        if (!paid)
        {
            return;
        }

        if (Context?.uiManager is { } hud)
        {
            hud.StartRoutine(hud.GradualSubstractResources(TypePurchase.Coin));
            hud.StartRoutine(hud.GradualSubstractResources(TypePurchase.Mana));
            hud.StartRoutine(hud.GradualSubstractResources(TypePurchase.DarkMana));
        }

        // the purse's figures and bars follow the loot as it comes in
        ShowPurse(me);
        ShowEnemyLoot(indexMapTerserang);
    }

    // whole units move from the structure to the purse, as far as the purse has room; the rest stays with the opponent
    private static bool Take(ref float pending, ref int stored, ref int mine, int myMax, ref int theirs, ref int result, int pool)
    {
        var n = (int)MathF.Floor(pending);
        if (n < 1)
        {
            return false;
        }

        pending -= n;
        var taken = Math.Min(n, Math.Max(0, myMax - mine));
        taken = Math.Min(taken, Math.Max(0, pool - result));
        stored = Math.Max(0, stored - n);
        mine += taken;
        theirs = Math.Max(0, theirs - taken);
        result = Math.Min(result + taken, pool);
        return true;
    }

    /// <summary>The loot still stored on one of the enemy's maps.</summary>
    public (int Coin, int Mana, int DarkMana) LootLeft(int mapId)
    {
        int c = 0, m = 0, d = 0;
        foreach (var s in EnemyMap(mapId))
        {
            c += s.internal_coin_store_capacity;
            m += s.internal_mana_store_capacity;
            d += s.internal_dark_mana_store_capacity;
        }

        return (c, m, d);
    }

    private void ShowEnemyLoot(int mapId)
    {
        var (c, m, d) = LootLeft(mapId);
        AttackUI.SetText(attackUI?.enemyGoldTx, Plain(c));
        AttackUI.SetText(attackUI?.enemyManaTx, Plain(m));
        AttackUI.SetText(attackUI?.enemyDarkManaTx, Plain(d));
    }

    private static List<UserStructure> EnemyMap(int mapId) =>
        Context?.enemyStructureListStore?.userStructureBuilding is { } maps && mapId >= 0 && mapId < maps.Count
            ? maps[mapId]?.userStructureMap ?? new List<UserStructure>()
            : new List<UserStructure>();
}
