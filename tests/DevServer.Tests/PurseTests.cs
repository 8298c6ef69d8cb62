/*
 * Checks on a running server that reported totals and paid requests agree with what the server
 * itself reckons. Player builds the requests of one account, and its Hold, SecondCastle and
 * Tutorial set the stage outside the game's rules. Table holds a Row for each case; Cases hands
 * the names to the theory, which finds the row and runs both its requests on the same server. Two
 * facts add the answer to a refused total and a spend reported ahead of its request.
 */
using System.Globalization;
using DevServer.Data;

namespace DevServer.Tests;

/// <summary>
/// The purse is the server's: every row a dishonest request the server refuses, and beside it the
/// honest one that still goes through. A new village holds 750 coin and 750 mana (the castle stores
/// 1000 of each), 500 crystals, and a coin mine making 200 an hour.
/// </summary>
public sealed class PurseTests
{
    private const int Swordsman = 1; // 25 mana a unit, 20 s to train
    private const int Barrack = 9, Pond = 30; // the barrack's second level costs 800 mana in 300 s; a pond 2000 coin

    /// <summary>One player on a server of its own, with the server's clock in the test's hand.</summary>
    internal sealed class Player(TestServer server, SignedIn me, ManualClock clock)
    {
        public TestServer Server { get; } = server;

        public SignedIn Me { get; } = me;

        public ManualClock Clock { get; } = clock;

        /// <summary>
        /// Returns the status alone; the data goes in as raw JSON, so callers bring their own
        /// braces or brackets.
        /// </summary>
        public async Task<int> Post(string code, string data) =>
            (await Server.PostAsync($$"""{"HeaderCode":"{{code}}","data":{{data}},"apikey":"{{Me.Key}}","signature":"{{TestServer.Signature}}"}""")).Status();

        public Task<int> Total(int currency, long total) =>
            Post("3002", $$"""{"nominal":"{{N(total)}}","idcost_currency":{{currency}}}""");

        public Task<int> Collect(int currency) => Post("3010", $$"""{"idcost_currency":{{currency}}}""");

        /// <summary>
        /// Reports the whole stock and queue, not a change: Units(0, 4) and then Units(0, 3) is one
        /// unit cancelled. The id is 0 for the first save, and later saves pass the one UnitRow
        /// finds.
        /// </summary>
        public Task<int> Units(int qty, int queued, long id = 0) =>
            Post("3006", $$"""[{"iduser_character":{{id}},"idcharacter":{{Swordsman}},"qty":{{qty}},"army_qty_in_progress":{{queued}},"army_in_progress_counter":0,"total_time_to_train":0}]""");

        /// <summary>
        /// Single throws unless there is exactly one row of this unit, so the table's rows save
        /// with Units before they ask.
        /// </summary>
        public async Task<long> UnitRow() =>
            (await Server.PostAsync($$"""{"HeaderCode":"2007","data":{},"apikey":"{{Me.Key}}","signature":"{{TestServer.Signature}}"}"""))
                .GetProperty("data").EnumerateArray().Single(r => r.GetProperty("idcharacter").GetInt32() == Swordsman).GetProperty("iduser_character").GetInt64();

        /// <summary>
        /// Takes the first structure of the kind in the answer's first entry; First throws if there
        /// is none.
        /// </summary>
        public async Task<long> StructureOf(int kind) =>
            (await Server.PostAsync($$"""{"HeaderCode":"2006","data":{"HeaderCode" :"2006"},"apikey":"{{Me.Key}}","signature":"{{TestServer.Signature}}"}"""))
                .GetProperty("data").GetProperty("userStructureBuilding")[0].GetProperty("userStructureMap").EnumerateArray()
                .First(r => r.GetProperty("idbuildings").GetInt32() == kind).GetProperty("iduser_buildings").GetInt64();

        public async Task<long> FirstObstacle() =>
            long.Parse(
                (await Server.PostAsync($$"""{"HeaderCode":"2029","data":{"HeaderCode" :"2029"},"apikey":"{{Me.Key}}","signature":"{{TestServer.Signature}}"}"""))
                    .GetProperty("data")[0].GetProperty("iduser_obstacle").GetString()!,
                CultureInfo.InvariantCulture);

        public Task<int> Upgrade(long id) => Post("3004", $$"""{"iduser_buildings":{{id}}}""");

        /// <summary>
        /// A new structure is sent with id 0 and level 0. The spot is fixed, so a second call would
        /// ask for the same place.
        /// </summary>
        public Task<int> Place(int kind) =>
            Post("3001", $$"""[{"iduser_buildings":0,"idmap":10,"idbuildings":{{kind}},"structure_level":0,"structure_grid":"34,24","max_structure_level":1,"internal_coin_store_capacity":0,"internal_mana_store_capacity":0,"internal_dark_mana_store_capacity":0,"internal_unit_capacity":0,"internal_unit_hit_capacity":100}]""");

        public Task<int> Fields(string code, string fields) => Post(code, "{" + fields + "}");

        /// <summary>The purse outside the game's rules: figure and ledger alike.</summary>
        public Task Hold(long coin = 750, long mana = 750, long crystals = 500) =>
            Server.FundAsync(Me, coin: coin, mana: mana, darkMana: 0, crystals: crystals);

        /// <summary>The castle at its second level, which lets the barrack have its second.</summary>
        public Task SecondCastle() => Server.Host.Database.RunAsync(c =>
            c.Command("UPDATE player_structures SET level = 2 WHERE account_id = $a AND kind = 1", ("$a", Me.Id)).ExecuteNonQuery());

        /// <summary>
        /// Writes the checkpoint straight to the database; the 0 gives the callback a result, as
        /// the row count does in SecondCastle.
        /// </summary>
        public Task Tutorial(int checkpoint) => Server.Host.Database.RunAsync(c =>
        {
            Tutorials.Set(c, Me.Id, checkpoint);
            return 0;
        });

        /// <summary>
        /// Coin and mana come as numbers but crystals as text, hence the parse.
        /// </summary>
        public async Task<(int Coin, int Mana, int Crystals)> Stats()
        {
            var data = (await Server.PostAsync($$"""{"HeaderCode":"2008","data":{},"apikey":"{{Me.Key}}","signature":"{{TestServer.Signature}}"}""")).GetProperty("data");
            return (data.GetProperty("coin").GetInt32(), data.GetProperty("mana").GetInt32(), int.Parse(data.GetProperty("crystal").GetString()!, CultureInfo.InvariantCulture));
        }
    }

    /// <summary>A row: what the player holds first, the dishonest request and its refusal, then the honest one and the purse it leaves.</summary>
    internal sealed record Row(
        string What, Func<Player, Task> Arrange, Func<Player, Task<int>> Dishonest, int Refusal, Func<Player, Task<int>> Honest, (int Coin, int Mana, int Crystals)? After = null);

    private static string N(long n) => n.ToString(CultureInfo.InvariantCulture);

    private static Task Nothing(Player p) => Task.CompletedTask;

    /// <summary>
    /// Hands out names and not rows, since a Row holds delegates, which xUnit cannot serialize. The
    /// theory looks its row up by name, so two rows with the same name would make Single throw.
    /// </summary>
    public static TheoryData<string> Cases() => new(Table.Select(r => r.What));

    /// <summary>
    /// Dishonest runs first and must leave the purse as Arrange left it; Honest then runs on that
    /// same state. Several amounts lie right beside the limit, such as 799 and 800 mana for a price
    /// of 800. A row without After has just the status of its honest request checked.
    /// </summary>
    private static readonly Row[] Table =
    [
        // totals: a rise needs an explanation, crystals never rise through a total
        new Row("coin to two billion with a castle of 1000", Nothing, p => p.Total(Purses.Coin, 2_000_000_000), 300202, p => p.Total(Purses.Coin, 700), (700, 750, 500)),
        new Row("crystals to the most a client counts", Nothing, p => p.Total(Purses.Crystal, int.MaxValue), 300203, p => p.Total(Purses.Crystal, 400), (750, 750, 400)),
        new Row("one crystal more than the server gave", Nothing, p => p.Total(Purses.Crystal, 501), 300203, p => p.Total(Purses.Crystal, 500), (750, 750, 500)),
        new Row(
            "a collection of more than the mine made, with no crystals to buy it",
            async p =>
            {
                // Without crystals a shortfall cannot be bought, so the mine alone must explain
                // the rise: 200 an hour over 10 minutes is 33, so 783 passes and 950 does not.
                await p.Hold(crystals: 0);
                p.Clock.Now += TimeSpan.FromMinutes(10); // the mine made 33
            },
            p => p.Total(Purses.Coin, 950), 300202,
            async p =>
            {
                // the client's total comes before the collection's request
                Assert.Equal(200, await p.Total(Purses.Coin, 783));
                // The 33 are already in the total, so the collection must not add them again: the
                // purse stays at 783.
                return await p.Collect(Purses.Coin);
            },
            (783, 750, 0)),
        new Row(
            "a collection reported after its mines were emptied",
            async p =>
            {
                await p.Hold(crystals: 0);
                p.Clock.Now += TimeSpan.FromMinutes(10);
                // Here the collection comes first and brings in the 33, so 783 is what the purse
                // already holds, while 1000 has nothing behind it.
                Assert.Equal(200, await p.Collect(Purses.Coin));
            },
            p => p.Total(Purses.Coin, 1000), 300202, p => p.Total(Purses.Coin, 783), (783, 750, 0)),
        new Row(
            "the mana of units never queued given back",
            p => p.Hold(crystals: 0),
            p => p.Total(Purses.Mana, 850), 300202,
            async p =>
            {
                // four units queued and paid, the stock saved, one cancelled: its mana back first, then the stock
                Assert.Equal(200, await p.Total(Purses.Mana, 650));
                // Four units at 25 mana cost 100, which the total of 650 has already taken off
                // 750. One cancelled gives back 25, so 675 is accepted even though the save with
                // three units comes after it.
                Assert.Equal(200, await p.Units(0, 4));
                Assert.Equal(200, await p.Total(Purses.Mana, 675));
                return await p.Units(0, 3, await p.UnitRow());
            },
            (750, 675, 0)),
        new Row(
            "loot without a battle",
            p => p.Hold(crystals: 0),
            p => p.Total(Purses.Coin, 1000), 300202,
            async p =>
            {
                // five trained units, three of them lost in a quest battle that beat no best: its loot comes without a reward report
                Assert.Equal(200, await p.Total(Purses.Mana, 625));
                // Five units cost 125 mana, hence 625. The next save leaves two, and the three
                // lost are what lets 250 coin of loot in.
                Assert.Equal(200, await p.Units(5, 0));
                Assert.Equal(200, await p.Units(2, 0, await p.UnitRow()));
                return await p.Total(Purses.Coin, 1000);
            },
            (1000, 625, 0)),
        new Row(
            "the tutorial's gift after the tutorial",
            async p =>
            {
                await p.Hold(crystals: 0);
                // At checkpoint 40 the rise to 2000 is refused, and at 15 the same total passes,
                // so the checkpoint decides.
                await p.Tutorial(40);
            },
            p => p.Total(Purses.Coin, 2000), 300202,
            async p =>
            {
                await p.Tutorial(15); // each start of the second part tops the purse up
                return await p.Total(Purses.Coin, 2000);
            },
            (2000, 750, 0)),
        new Row(
            "coin bought with crystals that are then reported unspent",
            async p => Assert.Equal(200, await p.Total(Purses.Coin, 1000)), // 250 coin cost 2 crystals
            p => p.Total(Purses.Crystal, 500), 300203,
            p => p.Total(Purses.Crystal, 498), (1000, 750, 498)),

        // what the client pays for is paid on the server
        new Row("an upgrade the purse cannot pay", async p => await p.Hold(mana: 799), async p => await p.Upgrade(await p.StructureOf(Barrack)), 300402,
            async p =>
            {
                // Exactly the price, so the upgrade leaves 0 mana. Hold also sets the coin and
                // crystals back to its defaults.
                await p.Hold(mana: 800);
                return await p.Upgrade(await p.StructureOf(Barrack));
            },
            (750, 0, 500)),
        new Row("a new structure the purse cannot pay", Nothing, p => p.Place(Pond), 300102,
            async p =>
            {
                // 2500 less the pond's 2000 leaves 500; the 750 of a new village was refused.
                await p.Hold(coin: 2500);
                return await p.Place(Pond);
            },
            (500, 750, 500)),
        new Row(
            "a speed-up without the crystals",
            async p =>
            {
                await p.Hold(mana: 800, crystals: 0);
                // An upgrade has to be running before it can be sped up; its price takes all 800
                // mana.
                Assert.Equal(200, await p.Upgrade(await p.StructureOf(Barrack)));
            },
            async p => await p.Post("3009", $$"""{"iduser_buildings":{{await p.StructureOf(Barrack)}}}"""), 300901,
            async p =>
            {
                // 300 s left, priced as 270: 4 crystals
                await p.Hold(mana: 0, crystals: 10);
                // 10 crystals less 4 leave 6. The clock has not been turned since the upgrade
                // began, so the full time is still left.
                return await p.Post("3009", $$"""{"iduser_buildings":{{await p.StructureOf(Barrack)}}}""");
            },
            (750, 0, 6)),
        new Row("units the purse cannot pay", p => p.Hold(mana: 50), p => p.Units(0, 3), 300605, p => p.Units(0, 2), (750, 0, 500)),
        new Row("a shield without the crystals", p => p.Hold(crystals: 99), p => p.Fields("3011", "\"idshop\" :\"1\",\"HeaderCode\" :\"3011\""), 301103,
            async p =>
            {
                await p.Hold(crystals: 100);
                return await p.Fields("3011", "\"idshop\" :\"1\",\"HeaderCode\" :\"3011\"");
            },
            (750, 750, 0)),
        new Row(
            "a map without the crystals",
            async p =>
            {
                await p.Hold(crystals: 299);
                // Map 6 is taken first, so that both requests below ask for map 7, whose price is
                // 300.
                Assert.Equal(200, await p.Fields("3007", "\"idmap\" :\"6\"")); // map 5 is free
            },
            p => p.Fields("3007", "\"idmap\" :\"7\""), 300701,
            async p =>
            {
                await p.Hold(crystals: 300);
                return await p.Fields("3007", "\"idmap\" :\"7\"");
            },
            (750, 750, 0)),
        new Row("a clan without its coins", p => p.Hold(coin: 49_999), p => p.Fields("3021", "\"idclan_m_type\" :\"1\",\"idclan_m_icon\" :\"1\",\"name\" :\"Ours\",\"description\" :\"\",\"minimun_tropy\" :\"0\""), 302108,
            async p =>
            {
                await p.Hold(coin: 50_000);
                return await p.Fields("3021", "\"idclan_m_type\" :\"1\",\"idclan_m_icon\" :\"1\",\"name\" :\"Ours\",\"description\" :\"\",\"minimun_tropy\" :\"0\"");
            },
            (0, 750, 500)),
        new Row("a search without its coins", p => p.Hold(coin: 99), p => p.Fields("2013", ""), 201302,
            async p =>
            {
                await p.Hold(coin: 100);
                return await p.Fields("2013", "");
            },
            (0, 750, 500)),
        new Row("an obstacle's removal without its price", p => p.Hold(coin: 0, mana: 0),
            async p => await p.Fields("3026", $"\"iduser_obstacle\" :\"{await p.FirstObstacle()}\""), 302602,
            async p =>
            {
                // This row has no After, so the price itself is not checked: 0 of each is refused
                // and 1000 of each is enough.
                await p.Hold(coin: 1000, mana: 1000);
                return await p.Fields("3026", $"\"iduser_obstacle\" :\"{await p.FirstObstacle()}\"");
            }),
    ];

    [Theory]
    [MemberData(nameof(Cases))]
    public async Task A_change_the_server_cannot_explain_is_refused_and_the_honest_one_goes_through(string what)
    {
        var row = Table.Single(r => r.What == what);
        // A fixed start that moves on when a row turns it, so mines and building times give the
        // same figures on each run.
        var clock = new ManualClock(new DateTimeOffset(2030, 3, 1, 8, 0, 0, TimeSpan.Zero));
        await using var server = await TestServer.StartAsync(o => o.TimeProvider = clock);
        var player = new Player(server, await server.SignInAsync(), clock);
        await player.Hold();
        await player.SecondCastle();
        await row.Arrange(player);
        // Read after Arrange, so the comparison below shows that the refusal itself neither took
        // nor gave anything.
        var before = await player.Stats();

        Assert.Equal(row.Refusal, await row.Dishonest(player));
        Assert.Equal(before, await player.Stats());

        Assert.Equal(200, await row.Honest(player));
        if (row.After is { } after)
        {
            Assert.Equal(after, await player.Stats());
        }
    }

    [Fact]
    public async Task A_refused_total_answers_the_server_s_own_figure()
    {
        await using var server = await TestServer.StartAsync();
        var me = await server.SignInAsync();
        await server.FundAsync(me, coin: 750, crystals: 500);

        // The purse holds 500 crystals, so 9999 is refused, and the answer carries the 500, as
        // text like the amount in the request.
        var answer = await server.PostAsync($$"""{"HeaderCode":"3002","data":{"nominal":"9999","idcost_currency":4},"apikey":"{{me.Key}}","signature":"{{TestServer.Signature}}"}""");

        Assert.Equal(300203, answer.Status());
        Assert.Equal(("500", 4), (answer.GetProperty("data").GetProperty("nominal").GetString(), answer.GetProperty("data").GetProperty("idcost_currency").GetInt32()));
        Assert.Contains("[3002] refused with 300203", server.Logs.AllText);
    }

    [Fact]
    public async Task A_spend_reported_before_its_request_is_charged_once()
    {
        // the client takes an upgrade's price and may report its total before or after the upgrade itself
        await using var server = await TestServer.StartAsync();
        // This clock fills Player's parameter; the server was not started with it, so turning it
        // would change nothing here.
        var player = new Player(server, await server.SignInAsync(), new ManualClock(DateTimeOffset.UtcNow));
        // 800 is the upgrade's price, and without crystals the rise at the end cannot be bought
        // either.
        await player.Hold(mana: 800, crystals: 0);
        await player.SecondCastle();
        // The total drops to 0 before the upgrade is asked for. The upgrade must then pass on an
        // empty purse, with this drop counted as its payment, and the repeated total must not
        // charge it again.
        Assert.Equal(200, await player.Total(Purses.Mana, 0));
        Assert.Equal(200, await player.Upgrade(await player.StructureOf(Barrack)));
        Assert.Equal(200, await player.Total(Purses.Mana, 0));
        Assert.Equal(0, (await player.Stats()).Mana);

        // and a rise back would be money from nowhere
        Assert.Equal(300202, await player.Total(Purses.Mana, 800));
    }
}
