/*
 * Sends building, moving, training and tutorial requests as one player and compares the status of
 * dishonest and honest ones. The server, the player and a clock that moves only when a test moves
 * it come from the base class. Every row name selects one case of the switch, whose steps build on
 * each other: time added or a construction started earlier decides what the next request may do.
 * The request helpers carry what the client claims, such as a level, a count or a step, and the
 * map helpers read what the server kept. The player has one builder, so constructions must end
 * before others start.
 */
using System.Globalization;
using System.Text.Json;
using DevServer.Data;

namespace DevServer.Tests;

/// <summary>
/// What the server checks of a player's constructions, layout, obstacles, tutorial and army: each
/// row a request a dishonest client could send, refused, beside the honest one that still passes.
/// </summary>
public sealed class ConstructionAndArmyChecksTests() : PlayerOnClockTest(new DateTimeOffset(2030, 3, 1, 8, 0, 0, TimeSpan.Zero))
{
    private const int CoinDigger = 2, Barrack = 9, Howitzer = 16, Wall = 26, Bush = 33, Swordsman = 1;

    /// <summary>
    /// These texts are the case labels below, so a row added or reworded here needs its case; one
    /// without falls to the default and throws.
    /// </summary>
    public static TheoryData<string> Rows() =>
    [
        "3004 again while the construction runs",
        "3004 past the castle's cap",
        "3004 with every builder busy",
        "3001 placement with every builder busy",
        "3009 with no construction running",
        "3001 move that reports an end before its time",
        "3001 move off the grid",
        "3001 move onto another structure",
        "3001 wall left resting on a wall",
        "3006 units ready before their training time",
        "3025 obstacles past the window's count",
        "3025 obstacle with no window opened",
        "1005 checkpoint off the tutorial's order",
    ];

    [Theory]
    [MemberData(nameof(Rows))]
    public async Task A_dishonest_request_is_refused_and_the_honest_one_passes(string row)
    {
        switch (row)
        {
            case "3004 again while the construction runs":
            {
                // a Coin Digger went to level 11 in eleven calls
                var castle = await Id(1);
                // The castle's next level needs these structures first. Without them the first
                // start would be refused, and the second refusal would prove nothing.
                await BuildCastleRequirements();
                Assert.Equal(200, await Start(castle));
                Assert.Equal(300403, await Start(castle));
                // A construction that has started leaves the level as it was until its time is
                // over.
                Assert.Equal(1, Level(await Row(castle)));
                // At 297 of 300 seconds the construction already counts as ended, because the
                // server allows three seconds of slack.
                _clock.Now += TimeSpan.FromSeconds(300 - 3); // the castle's second level, less the clock's slack
                Assert.Equal(200, await Start(await Id(Howitzer))); // its builder is free, and level 2 allows a second Howitzer level
                Assert.Equal(2, Level(await Row(castle)));
                break;
            }

            case "3004 past the castle's cap":
                Assert.Equal(300403, await Start(await Id(CoinDigger))); // castle level 1 keeps it at level 1
                await BuildCastleRequirements();
                Assert.Equal(200, await Start(await Id(1)));
                break;

            case "3004 with every builder busy":
            {
                await BuildCastleRequirements();
                var castle = await Id(1);
                Assert.Equal(200, await Start(castle));
                // The finish request ends the construction at once, so the clock need not move.
                Assert.Equal(200, await Finish(castle)); // level 2, and the one builder free again
                Assert.Equal(200, await Start(await Id(Howitzer))); // 15 s
                // The same request passes twelve seconds later, so the busy builder is the cause
                // here and not the castle's cap.
                Assert.Equal(300403, await Start(await Id(CoinDigger)));
                _clock.Now += TimeSpan.FromSeconds(15 - 3);
                Assert.Equal(200, await Start(await Id(CoinDigger)));
                break;
            }

            case "3001 placement with every builder busy":
                Assert.Equal(200, await Place(Howitzer, "30,24"));
                Assert.Equal(300101, await Place(30, "34,24")); // a pond is a construction too
                _clock.Now += TimeSpan.FromSeconds(10);
                Assert.Equal(200, await Place(30, "34,24"));
                break;

            case "3009 with no construction running":
            {
                // The Coin Digger stands complete from the start, so there is nothing to finish.
                var digger = await Id(CoinDigger);
                Assert.Equal(300901, await Finish(digger));
                Assert.Equal(200, await Place(Howitzer, "30,24"));
                var howitzer = await Id(Howitzer);
                // Five seconds in, the Howitzer is still under construction, so this finish has
                // something to end.
                _clock.Now += TimeSpan.FromSeconds(5);
                Assert.Equal(200, await Finish(howitzer));
                Assert.Equal(300901, await Finish(howitzer)); // paid once

                // a speed-up bought in the last second arrives after the server's clock ended it
                Assert.Equal(200, await Place(30, "34,24"));
                // The pond was placed last, and the test relies on the map listing it last.
                var pond = (await Map()).Last();
                _clock.Now += TimeSpan.FromSeconds(31);
                // The result is not needed. The read lets the server settle the pond's end by its
                // own clock before the finish request comes, which must still be answered with
                // 200.
                await Map();
                Assert.Equal(200, await Finish(Id(pond)));
                break;
            }

            case "3001 move that reports an end before its time":
            {
                Assert.Equal(200, await Place(Howitzer, "30,24"));
                var howitzer = await Id(Howitzer);
                // The request claims level 1 for a Howitzer still at level 0. It is not refused:
                // the new cell is taken and the claimed level is ignored.
                Assert.Equal(200, await Move(howitzer, Howitzer, 1, "30,25"));
                Assert.Equal((0, "[30,25]"), (Level(await Row(howitzer)), Cell(await Row(howitzer))));
                _clock.Now += TimeSpan.FromSeconds(10);
                // The same request once the time is over. Now the level is 1.
                Assert.Equal(200, await Move(howitzer, Howitzer, 1, "30,25"));
                Assert.Equal(1, Level(await Row(howitzer)));
                break;
            }

            case "3001 move off the grid":
            {
                var barrack = await Id(Barrack);
                Assert.Equal(300102, await Move(barrack, Barrack, 1, "39,20")); // 4 cells a side: 38 to 41
                // An even side of 4 starts one cell below the given one, so 37 covers 36 to 39,
                // the last cells of the grid.
                Assert.Equal(200, await Move(barrack, Barrack, 1, "37,20"));
                break;
            }

            case "3001 move onto another structure":
            {
                var barrack = await Id(Barrack);
                var castle = Cell(await Row(await Id(1)));
                // The map writes a cell in brackets and the request takes it without them.
                Assert.Equal(300101, await Move(barrack, Barrack, 1, castle.Trim('[', ']')));
                Assert.Equal(200, await Move(barrack, Barrack, 1, "30,30"));
                break;
            }

            case "3001 wall left resting on a wall":
            {
                // a row of three walls moves one cell along itself, wall by wall: each but the last lands on the next
                var walls = new[] { AddWall(30, 10), AddWall(31, 10), AddWall(32, 10) };
                // The target cell still holds the next wall, and the move is accepted all the
                // same. Refusing it would break a row moved piece by piece.
                Assert.Equal(200, await Move(walls[0], Wall, 1, "31,10"));
                Assert.Equal(200, await Move(walls[1], Wall, 1, "32,10"));
                Assert.Equal(200, await Move(walls[2], Wall, 1, "33,10"));
                // After the third move no two walls share a cell, so waiting changes nothing.
                _clock.Now += TimeSpan.FromMinutes(1);
                Assert.Equal(["[31,10]", "[32,10]", "[33,10]"], await Cells(walls));

                // a wall stacked on another and left there goes back once its row has had its time
                Assert.Equal(300101, await Move(walls[0], Wall, 1, "18,18")); // never onto the castle
                // This time the wall in cell 32 does not move on. The overlap is accepted at
                // first, and after RowSettle the map shows the moved wall back at 31.
                Assert.Equal(200, await Move(walls[0], Wall, 1, "32,10"));
                _clock.Now += VillageChecks.RowSettle;
                Assert.Equal(["[31,10]", "[32,10]", "[33,10]"], await Cells(walls));
                break;
            }

            case "3006 units ready before their training time":
            {
                _server.Host.Database.Run(c =>
                {
                    Tutorials.Set(c, _me.Id, Tutorials.Done); // past the first part, which gives a few units
                    return 0;
                });
                Assert.Equal(200, await Army(0, queued: 10)); // 20 s each
                // 100 seconds at 20 each make five units, so a claim of ten is refused and one of
                // five passes.
                _clock.Now += TimeSpan.FromSeconds(100);
                Assert.Equal(300604, await Army(10, queued: 0));
                Assert.Equal(200, await Army(5, queued: 5));

                // the rest bought with crystals: the client takes them and reports the purse first
                Assert.Equal(300604, await Army(10, queued: 0));
                // Writes the purse as it stands after paying for the remaining 5 * 20 = 100
                // seconds. The claim of ten refused just before now passes, as the missing
                // crystals account for the other five units.
                SetCrystals(Villages.StartCrystal - ArmyTraining.SpeedUpPrice(5 * 20)); // the five left, 20 s each
                Assert.Equal(200, await Army(10, queued: 0));
                break;
            }

            case "3025 obstacles past the window's count":
                // One window allows four obstacles. The loop puts them at x 2, 4, 6 and 8, and the
                // fifth is refused.
                Assert.True(await OpenObstacleWindow());
                for (var i = 0; i < 4; i++)
                {
                    Assert.Equal(200, await NewBush($"{2 + (2 * i)},37"));
                }

                Assert.Equal(302501, await NewBush("12,37"));
                Assert.False(await OpenObstacleWindow()); // the next window opens an hour later
                _clock.Now += TimeSpan.FromHours(1);
                Assert.True(await OpenObstacleWindow());
                // The cell refused before is accepted now, so the count was the cause and not the
                // place.
                Assert.Equal(200, await NewBush("12,37"));
                break;

            case "3025 obstacle with no window opened":
                // The same cell passes once a window is open.
                Assert.Equal(302501, await NewBush("2,37"));
                Assert.True(await OpenObstacleWindow());
                Assert.Equal(200, await NewBush("2,37"));
                break;

            case "1005 checkpoint off the tutorial's order":
                Assert.Equal(100501, await SaveCheckpoint(35, "2")); // the whole tutorial skipped
                // Each accepted save is the point the next one is judged from, so the order of
                // these calls matters. From 2 the step may go to 4 and back to 3, but not back to
                // 1.
                Assert.Equal(200, await SaveCheckpoint(2, "1"));
                Assert.Equal(200, await SaveCheckpoint(4, "1")); // two saves that waited for the lock send one checkpoint
                Assert.Equal(200, await SaveCheckpoint(3, "1")); // the battle's step back
                Assert.Equal(100501, await SaveCheckpoint(1, "1"));
                Assert.Equal(200, await SaveCheckpoint(11, "1"));
                Assert.Equal(100501, await SaveCheckpoint(13, "2")); // the second part waits for quest level 5's star
                // The star is written directly, which spares the test a battle. The request
                // refused just before then passes unchanged.
                _server.Host.Database.Run(c => c.Command("INSERT INTO quest_stars VALUES ($a, 7, 1)", ("$a", _me.Id)).ExecuteNonQuery());
                Assert.Equal(200, await SaveCheckpoint(13, "2"));
                Assert.Equal(200, await SaveCheckpoint(35, "2"));
                Assert.Equal(100501, await SaveCheckpoint(13, "2")); // a done tutorial's gifts do not come again
                break;

            default:
                throw new ArgumentException(row);
        }
    }

    // ---- requests as the client writes them ----

    private static string Record(string key, string code, string record) =>
        $$"""{"HeaderCode":"{{code}}","data":{{record}},"apikey":"{{key}}","signature":"{{TestServer.Signature}}"}""";

    /// <summary>
    /// HeaderCode is repeated inside the data after the given fields, so a non-empty fields text
    /// must end with a comma.
    /// </summary>
    private static string Echo(string key, string code, string fields = "") =>
        $$"""{"HeaderCode":"{{code}}","data":{{{fields}}"HeaderCode" :"{{code}}"},"apikey":"{{key}}","signature":"{{TestServer.Signature}}"}""";

    /// <summary>
    /// An id of 0 asks for a new structure, and another id moves that one. The level is the
    /// client's claim. The cell is written as "x,z", and the row travels in an array even when
    /// alone.
    /// </summary>
    private static string StructureRow(long id, int kind, int level, string cell) =>
        $$"""[{"iduser_buildings":{{id}},"idmap":10,"idbuildings":{{kind}},"structure_level":{{level}},"structure_grid":"{{cell}}","max_structure_level":1,"internal_coin_store_capacity":0,"internal_mana_store_capacity":0,"internal_dark_mana_store_capacity":0,"internal_unit_capacity":0,"internal_unit_hit_capacity":0}]""";

    private async Task<int> Post(string body) => (await _server.PostAsync(body)).Status();

    /// <summary>
    /// A new structure is sent at level 0, since its first construction is still to come.
    /// </summary>
    private Task<int> Place(int kind, string cell) => Post(Record(_me.Key, "3001", StructureRow(0, kind, 0, cell)));

    private Task<int> Move(long id, int kind, int level, string cell) => Post(Record(_me.Key, "3001", StructureRow(id, kind, level, cell)));

    private Task<int> Start(long id) => Post(Record(_me.Key, "3004", Building(id)));

    private Task<int> Finish(long id) => Post(Record(_me.Key, "3009", Building(id)));

    private static string Building(long id) => "{\"iduser_buildings\":" + id.ToString(CultureInfo.InvariantCulture) + "}";

    /// <summary>
    /// Both numbers are totals, not additions: ten in training and then five ready with five in
    /// training describe the same ten units.
    /// </summary>
    private Task<int> Army(int qty, int queued) =>
        Post(Record(_me.Key, "3006", string.Create(CultureInfo.InvariantCulture, $$"""[{"iduser_character":0,"idcharacter":{{Swordsman}},"qty":{{qty}},"army_qty_in_progress":{{queued}},"army_in_progress_counter":0,"total_time_to_train":0}]""")));

    private Task<int> NewBush(string cell) =>
        Post(Record(_me.Key, "3025", $$"""{"idbuildings":{{Bush}},"idIndexSO":0,"idmap":"10","posisi_grid":"{{cell}}","ObstacleReward":"0"}"""));

    /// <summary>
    /// Asking is also what opens the window: true means this request opened one, and false that the
    /// next is not due yet.
    /// </summary>
    private async Task<bool> OpenObstacleWindow() =>
        (await _server.PostAsync(Echo(_me.Key, "1014"))).GetProperty("data").GetProperty("status").GetBoolean();

    private Task<int> SaveCheckpoint(int step, string type) =>
        Post(Echo(_me.Key, "1005", string.Create(CultureInfo.InvariantCulture, $"\"posisi\" :\"{step}\",\"type\" :\"{type}\",")));

    // ---- the village as the server keeps it ----

    private async Task<List<JsonElement>> Map() =>
        (await _server.PostAsync(Echo(_me.Key, "2006"))).GetProperty("data").GetProperty("userStructureBuilding")[0].GetProperty("userStructureMap").EnumerateArray().ToList();

    /// <summary>
    /// Takes the first row of the kind and throws if there is none. With several of a kind, the
    /// others need their own ids.
    /// </summary>
    private async Task<long> Id(int kind) => Id((await Map()).First(r => r.GetProperty("idbuildings").GetInt32() == kind));

    private async Task<JsonElement> Row(long id) => (await Map()).Single(r => Id(r) == id);

    /// <summary>
    /// Reads the map once, so the cells belong to the same moment, and returns them in the order of
    /// the ids given.
    /// </summary>
    private async Task<List<string>> Cells(IEnumerable<long> ids)
    {
        var map = await Map();
        return ids.Select(id => Cell(map.Single(r => Id(r) == id))).ToList();
    }

    private static long Id(JsonElement row) => row.GetProperty("iduser_buildings").GetInt64();

    private static int Level(JsonElement row) => row.GetProperty("structure_level").GetInt32();

    /// <summary>
    /// Gives the cell as text such as "[30,25]", without spaces, which is the form the tests
    /// compare.
    /// </summary>
    private static string Cell(JsonElement row) => row.GetProperty("posisi_grid").ToString();

    /// <summary>
    /// Written straight to the database, so it needs no builder or coins and meets none of the
    /// checks on placing. The returned id is the one later moves use.
    /// </summary>
    private long AddWall(int x, int z) =>
        _server.Host.Database.Run(c => Villages.AppendStructure(c, _me.Id, new StructureRow(0, 0, Wall, 1, x, z, 100, 0, 0, 0, 0, 100), null));

    /// <summary>
    /// Replaces the amount, in place of the purse report a client would send.
    /// </summary>
    private void SetCrystals(long amount) => _server.Host.Database.Run(c =>
    {
        Purses.Set(c, _me.Id, Purses.Crystal, amount);
        return 0;
    });

    /// <summary>
    /// Ten seconds after each placement let its construction end. Without them the one builder
    /// would still be busy and the next placement refused. The last wait leaves him free for the
    /// caller.
    /// </summary>
    private async Task BuildCastleRequirements()
    {
        foreach (var (kind, cell) in VillageChangeTests.CastleRequirements)
        {
            Assert.Equal(200, await Place(kind, cell));
            _clock.Now += TimeSpan.FromSeconds(10);
        }
    }
}
