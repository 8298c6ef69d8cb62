using Game.Model;

namespace Game.Combat;

/// <summary>
/// Loot, one computation for the window, the harness and every replay. Before an attack the
/// opponent's pool of each resource is spread over its storages; in a battle every hit takes the
/// damage's share of the structure's starting stock, gathered in fractions and moved out of the
/// structure in whole units. What the attacker keeps of it is capped by the purse's room and the pool.
/// </summary>
public sealed class BattleLoot
{
    /// <summary>Fractions gathered and not yet moved, per resource.</summary>
    public float pendingCoin;
    public float pendingMana;
    public float pendingDarkMana;

    /// <summary>Whole units moved out of the village's structures so far.</summary>
    public int coin;
    public int mana;
    public int darkMana;

    /// <summary>The loot of one hit of <paramref name="damage"/> on a structure: the whole units it moves now, per resource.</summary>
    public (int Coin, int Mana, int DarkMana) Hit(NewStructureCheck? check, UserStructure? record, int damage)
    {
        if (check == null || record == null || check.startingInternalHitPoint <= 0)
        {
            return default;
        }

        var f = damage / (float)check.startingInternalHitPoint;
        pendingCoin += Math.Clamp(f * check.startingInternalGold, 0, record.internal_coin_store_capacity);
        pendingMana += Math.Clamp(f * check.startingInternalMana, 0, record.internal_mana_store_capacity);
        pendingDarkMana += Math.Clamp(f * check.startingInternalDarkMana, 0, record.internal_dark_mana_store_capacity);
        var c = Move(ref pendingCoin, ref record.internal_coin_store_capacity);
        var m = Move(ref pendingMana, ref record.internal_mana_store_capacity);
        var d = Move(ref pendingDarkMana, ref record.internal_dark_mana_store_capacity);
        coin += c;
        mana += m;
        darkMana += d;
        return (c, m, d);
    }

    // whole units leave the structure
    private static int Move(ref float pending, ref int stored)
    {
        var n = (int)MathF.Floor(pending);
        if (n < 1)
        {
            return 0;
        }

        pending -= n;
        stored = Math.Max(0, stored - n);
        return n;
    }

    /// <summary>
    /// What the attacker keeps of <paramref name="taken"/> units: no more than the purse's room at
    /// the battle's start nor the opponent's pool. Paid hit by hit, each within the room and pool
    /// left, it comes to the same.
    /// </summary>
    public static int Kept(int taken, int room, int pool) => Math.Max(0, Math.Min(taken, Math.Min(Math.Max(0, room), pool)));

    /// <summary>
    /// Spreads an opponent's pools over its storages on every map, evenly and rounded up; a storage
    /// keeps no more than its level holds, what does not fit goes to the storages of that resource
    /// that still have room, and what fits nowhere is dropped. Structures below level 1 leave the
    /// maps; mines (which produce) get nothing.
    /// </summary>
    public static void Spread(IEnumerable<List<UserStructure>?> maps, IReadOnlyList<StructureDetail>? master, int coinPool, int manaPool, int darkManaPool)
    {
        ArgumentNullException.ThrowIfNull(maps);
        var coin = new List<(UserStructure S, int Cap)>();
        var mana = new List<(UserStructure S, int Cap)>();
        var dark = new List<(UserStructure S, int Cap)>();
        foreach (var list in maps)
        {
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

        Spread(coin, coinPool, (s, v) => s.internal_coin_store_capacity = v);
        Spread(mana, manaPool, (s, v) => s.internal_mana_store_capacity = v);
        Spread(dark, darkManaPool, (s, v) => s.internal_dark_mana_store_capacity = v);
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
}
