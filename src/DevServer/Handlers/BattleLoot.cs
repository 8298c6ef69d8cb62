using DevServer.Data;
using DevServer.Master;
using Microsoft.Data.Sqlite;

namespace DevServer.Handlers;

/// <summary>
/// The money of a battle, in one call, for an attack on a village (3008) and a quest level (3005)
/// alike: the loot is credited to the attacker and taken from a defending player, who loses no more
/// than they hold. The attacker is credited the whole loot: the game has already put it in the
/// attacker's purse, hit by hit, and reports its totals after.
/// </summary>
internal static class BattleLoot
{
    /// <summary>
    /// The loot into the attacker's purse (<see cref="Purses.Credit"/>), and out of the defender's
    /// (<see cref="Purses.Lose"/>; the owner was not there to report it) when
    /// <paramref name="defenderId"/> is a player's. A quest level has no purse: its remainder is kept
    /// by the caller's own quest record.
    /// </summary>
    public static void Transfer(SqliteConnection c, MasterData master, DateTimeOffset now, long attackerId, long? defenderId, Loot loot)
    {
        foreach (var (currency, amount) in new[] { (Purses.Coin, loot.Coin), (Purses.Mana, loot.Mana), (Purses.DarkMana, loot.DarkMana) })
        {
            if (amount <= 0)
            {
                continue;
            }

            Purses.Credit(c, attackerId, master, now, currency, amount);
            if (defenderId is { } defender)
            {
                Purses.Lose(c, defender, currency, amount);
            }
        }
    }
}
