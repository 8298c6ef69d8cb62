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

    /// <summary>The figure the stats would answer.</summary>
    public static long Of(DevServerHost server, long accountId, int currency) => server.Database.Run(c => Purses.Get(c, accountId, currency) ?? 0);
}
