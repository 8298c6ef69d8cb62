using Engine;
using Game.Combat;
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

        BattleLoot.Spread(maps.Select(m => m?.userStructureMap), gm.structureListStore?.structureList, enemy.maxCoin, enemy.maxMana, enemy.maxDarkMana);
        isCommitedToAttack = false;
    }

    /// <summary>
    /// The loot of one hit: the damage's share of the structure's starting stock, gathered in the
    /// battle's fractions and paid out in whole units (the battle's own loot rule). The player's purse
    /// never grows beyond its maximum, and the opponent loses only what the player takes.
    /// </summary>
    public void CollectResource(StructureComponent sc, int tempDamage)
    {
        var loot = battleField?.loot ?? (_loot ??= new BattleLoot());
        var moved = loot.Hit(sc?.Owner.GetComponent<NewStructureCheck>(), sc?.userStructure, tempDamage);
        PayLoot(sc!, moved.Coin, moved.Mana, moved.DarkMana);
    }

    // loot of battles without a battle field (a test's hits)
    private BattleLoot? _loot;

    /// <summary>Pays the whole units a hit moved out of a structure into the purse, as far as the purse has room and the pool goes.</summary>
    public void PayLoot(StructureComponent sc, int coin, int mana, int darkMana)
    {
        var ui = attackUI;
        if (ui == null)
        {
            return;
        }

        var loot = battleField?.loot ?? _loot;
        if (loot != null)
        {
            ui.collectedGoldTemp = loot.pendingCoin;
            ui.collectedManaTemp = loot.pendingMana;
            ui.collectedDarkManaTemp = loot.pendingDarkMana;
        }

        var me = Context?.userStatsDataStore?.userStatsData;
        var enemy = enemyStatsDataStore?.userStatsData;
        if (me == null || enemy == null || (coin | mana | darkMana) == 0)
        {
            return;
        }

        Take(coin, ref me.coin, me.maxCoin, ref enemy.coin, ref ui.collectedCoinResult, enemy.maxCoin);
        Take(mana, ref me.mana, me.maxMana, ref enemy.mana, ref ui.collectedManaResult, enemy.maxMana);
        Take(darkMana, ref me.dark_mana, me.maxDarkMana, ref enemy.dark_mana, ref ui.collectedDarkManaResult, enemy.maxDarkMana);
        if (Context?.uiManager is { } hud)
        {
            hud.CountUpResource(TypePurchase.Coin);
            hud.CountUpResource(TypePurchase.Mana);
            hud.CountUpResource(TypePurchase.DarkMana);
        }

        // the purse's figures and bars follow the loot as it comes in
        ShowPurse(me);
        ShowEnemyLoot(indexMapTerserang);
    }

    // the units moved go to the purse as far as it has room; the rest stays with the opponent
    private static void Take(int n, ref int mine, int myMax, ref int theirs, ref int result, int pool)
    {
        if (n < 1)
        {
            return;
        }

        var taken = Math.Min(n, Math.Max(0, myMax - mine));
        taken = Math.Min(taken, Math.Max(0, pool - result));
        mine += taken;
        theirs = Math.Max(0, theirs - taken);
        result = Math.Min(result + taken, pool);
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
        AttackUI.SetNumber(attackUI?.enemyGoldTx, c);
        AttackUI.SetNumber(attackUI?.enemyManaTx, m);
        AttackUI.SetNumber(attackUI?.enemyDarkManaTx, d);
    }

    private static List<UserStructure> EnemyMap(int mapId) =>
        Context?.enemyStructureListStore?.userStructureBuilding is { } maps && mapId >= 0 && mapId < maps.Count
            ? maps[mapId]?.userStructureMap ?? NoStructures
            : NoStructures;

    // read only: what a map without a list holds
    private static readonly List<UserStructure> NoStructures = new();
}
