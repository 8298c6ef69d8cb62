using DevServer;
using DevServer.Data;
using DevServer.Master;

namespace Game.Tests;

/// <summary>
/// A player's purse on the development server, given and read outside the game's rules (figure and
/// ledger alike), as days of play would have left it: a test whose subject is not the money
/// gives a player what its actions cost, so the server's checks see an honest client.
/// </summary>
internal static class ServerPurse
{
    public const int Coin = Purses.Coin, Mana = Purses.Mana, DarkMana = Purses.DarkMana, Crystal = Purses.Crystal;

    /// <summary>Sets the currencies given; the village is made first, so its starting purse does not replace them.</summary>
    public static void Give(DevServerHost server, long accountId, long? coin = null, long? mana = null, long? darkMana = null, long? crystals = null) =>
        server.Database.Run(c =>
        {
            Villages.Ensure(c, accountId, MasterData.Load(), DateTimeOffset.UtcNow);
            foreach (var (currency, amount) in new[] { (Coin, coin), (Mana, mana), (DarkMana, darkMana), (Crystal, crystals) })
            {
                if (amount is { } a)
                {
                    Purses.Set(c, accountId, currency, a);
                }
            }

            return 0;
        });

    /// <summary>Ready units of one type in the player's stock, as training them would have left it.</summary>
    public static void GiveUnits(DevServerHost server, long accountId, int idCharacter, int qty) =>
        server.Database.Run(c => c.Command(
                """
                INSERT INTO player_armies (account_id, idcharacter, level, qty, in_progress, progress_counter, total_time, updated)
                VALUES ($a, $c, 1, $q, 0, 0, 0, $u)
                ON CONFLICT (account_id, idcharacter) DO UPDATE SET qty = $q
                """,
                ("$a", accountId), ("$c", idCharacter), ("$q", qty), ("$u", DateTimeOffset.UtcNow.ToUnixTimeSeconds()))
            .ExecuteNonQuery());

    /// <summary>The figure the stats would answer.</summary>
    public static long Of(DevServerHost server, long accountId, int currency) => server.Database.Run(c => Purses.Get(c, accountId, currency) ?? 0);
}
