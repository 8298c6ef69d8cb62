/*
 * Checks that a battle fought here, reported to the development server and read back from its
 * attack log replays to the same result. Two new players are made, the attacker searches until the
 * defender's village is offered, and the fight runs on that offer's seed. Its deployments and
 * outcome are packed into a log entry, posted with code 3008 and fetched with 2016, and
 * BattleReplay then runs it on a second runtime. The fight and the replay share the same master
 * data and grid, so what the replay knows of the battle itself comes from the log.
 */
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using DevServer;
using Game.Attack;
using Game.Combat;
using Game.Model;
using Game.Net;

namespace Game.Tests;

/// <summary>A battle logged by its attacker, kept by the development server and replayed from the attack log it answers, ends as it did.</summary>
public sealed class BattleReplayTests
{
    /// <summary>
    /// Posts the JSON text as raw bytes to the base address, labelled as form content although
    /// nothing is form-encoded. The HTTP status is not checked; callers read the status field of
    /// the answer where it matters.
    /// </summary>
    private static async Task<JsonElement> PostAsync(HttpClient client, string body)
    {
        using var content = new ByteArrayContent(Encoding.UTF8.GetBytes(body));
        content.Headers.ContentType = new MediaTypeHeaderValue("application/x-www-form-urlencoded");
        using var response = await client.PostAsync(string.Empty, content);
        using var doc = JsonDocument.Parse(await response.Content.ReadAsStringAsync());
        // The element must be cloned, because the document that backs it is disposed when the
        // method returns.
        return doc.RootElement.Clone();
    }

    /// <summary>
    /// The data is inserted as it stands, so it must already be valid JSON; the other values are
    /// not escaped.
    /// </summary>
    private static string Signed(string signature, string key, string code, string data) =>
        $$"""{"HeaderCode":"{{code}}","data":{{data}},"apikey":"{{key}}","signature":"{{signature}}"}""";

    /// <summary>
    /// Signs up with empty credentials and takes the id and key from the first row of the answer.
    /// The 2006 request goes out under the new key before the player is used, and its answer is not
    /// looked at.
    /// </summary>
    private static async Task<(int Id, string Key)> PlayerAsync(HttpClient client, string signature)
    {
        var row = (await PostAsync(client, $$"""{"HeaderCode":"1001","data":{"auth" :"","email" :"","token_firebase" :""},"signature":"{{signature}}"}""")).GetProperty("data")[0];
        var who = (row.GetProperty("iduser").GetInt32(), row.GetProperty("apikey").GetString()!);
        await PostAsync(client, Signed(signature, who.Item2, "2006", """{"HeaderCode" :"2006"}"""));
        return who;
    }

    // the attacker searches until the defender is offered (the pick among the nearest varies); the test pays the searches
    private static async Task<JsonElement> OfferOnAsync(DevServerHost server, HttpClient client, string signature, (int Id, string Key) attacker, int defender)
    {
        var key = attacker.Key;
        for (var i = 0; i < 200; i++)
        {
            // The purse is read again in each round, because the search before it took its price.
            ServerPurse.Give(server, attacker.Id, coin: ServerPurse.Of(server, attacker.Id, ServerPurse.Coin) + 100);
            var offer = (await PostAsync(client, Signed(signature, key, "2013", """{"auth" :"","email" :""}"""))).GetProperty("data")[0];
            // Offers of other players are dropped. Only the matching one is returned, so its offer
            // id and seed belong to the village that is fought.
            if (offer.GetProperty("iduser_pvp").GetInt32() == defender)
            {
                return offer;
            }
        }

        // Giving up after 200 searches fails the test clearly instead of letting it fight some
        // other village.
        throw new InvalidOperationException("no search offered the defender");
    }

    [Theory]
    [InlineData(6)]
    [InlineData(24)]
    public async Task A_replay_of_a_logged_battle_ends_with_the_logged_state_stars_and_destruction(int units)
    {
        // an attack offered on a player's village: the server replays the report on its own master data, which the battle here fights with
        string signature;
        using (new GameTestRuntime())
        {
            // Read while a runtime exists, then given to both the server and the requests, so the
            // two sides agree on it.
            signature = Startup.GameSettings.Current.Signature;
        }

        await using var server = await DevServerHost.StartAsync(new DevServerOptions { InMemoryDatabase = true, Signature = signature });
        using var client = new HttpClient { BaseAddress = server.ApiAddress };
        var defender = await PlayerAsync(client, signature);
        var attacker = await PlayerAsync(client, signature);
        var offer = GameJson.FromJson<PVPDataList>((await OfferOnAsync(server, client, signature, attacker, defender.Id)).GetRawText());
        var catalogues = DevServer.Master.BattleCatalogues.Of(DevServer.Master.MasterData.Load());
        var master = new ReplayMaster(catalogues.Structures, catalogues.Armies, catalogues.Heroes, catalogues.Potions);
        var grid = BattleGrid.Village;

        // the battle as fought: the offered village's map 0 with the pool spread over its storages, the offer's seed, the deployments, its end and its result
        AttackAndDefenseLog entry;
        BattleResult result;
        // This runtime ends with the block; only the log entry and the result outlive the fight.
        using (var fought = new GameTestRuntime())
        {
            var maps = offer.userStructurEnemy!;
            // A deep copy through JSON, taken before the loot is spread. Spread works on the
            // structures it is given, and the log has to hold the village as the offer delivered
            // it.
            var asItStood = GameJson.FromJson<List<UserStructureInMap>>(GameJson.ToJson(maps));
            var pool = offer.userDataEnemy!;
            var spread = maps.Select(m => m.userStructureMap).ToList();
            BattleLoot.Spread(spread, master.structures.structureList, pool.coin, pool.mana, pool.dark_mana);
            // The sample points count from a grid that starts at zero, so each is moved by the
            // village grid's origin to lie in world coordinates.
            var deployments = BattleSamples.Around(grid.Cells, units, 1, 2).Select(d => d with { point = d.point + new System.Numerics.Vector3(grid.OriginX, 0, grid.OriginZ) }).ToList();
            var castle = grid.Centre(18, 18, 4, 0);
            var potion = new Deployment(1, 1, castle, 3f);
            // The fight uses the seed derived for map 0, while the log below keeps the offer's own
            // seed and names map 0 in its sequence, from which the same seed can be derived again.
            // The battle ends at second 60 at the latest.
            var plan = new BattlePlan { structures = master.structures, armies = master.armies, heroes = master.heroes, potions = master.potions, village = spread[0]!, deployments = deployments, potionDeployments = [potion], grid = grid, seed = BattleSeeds.ForMap(offer.battle_seed, 0), endAt = 60f };
            result = BattleHarness.Replay(fought.Runtime, plan);
            // The battle must have destroyed and looted something, or the comparison at the end
            // would hold for an empty fight as well; the loot also cannot exceed the offered pool.
            Assert.InRange(result.destroyedPercentage, 1, 100);
            Assert.InRange(result.coin, 1, pool.coin);
            // The outcome is written twice, as the attack's total and as that of its single map,
            // and the two are equal because only map 0 was fought. Status is 1 from 50 percent on,
            // so 50 is a win and 49 is not.
            entry = new AttackAndDefenseLog
            {
                iduser_pvp = defender.Id,
                attack_offer_id = offer.attack_offer_id,
                destroyed_percentage = result.destroyedPercentage,
                stars_collected = result.stars,
                status = result.destroyedPercentage >= 50 ? 1 : 0,
                coin_looted = result.coin,
                mana_looted = result.mana,
                dark_mana_looted = result.darkMana,
                data_log = new DataLog
                {
                    battle_seed = offer.battle_seed,
                    list_map_sequence = new List<int> { 0 },
                    userStructureBuilding = asItStood,
                    userStatsDataEnemyBefore = new UserStatsData { maxCoin = pool.coin, maxMana = pool.mana, maxDarkMana = pool.dark_mana, idpantheon = pool.idpantheon },
                    list_replay = new List<ListReplay>
                    {
                        new()
                        {
                            // The spawns and the throw keep their battle seconds and world points,
                            // and battle_end_time keeps when the fight stopped, so the replay has
                            // the inputs as well as the outcome.
                            map_id = 0,
                            destroyed_percentage = result.destroyedPercentage,
                            stars_collected = result.stars,
                            status = result.destroyedPercentage >= 50 ? 1 : 0,
                            coin_looted = result.coin,
                            mana_looted = result.mana,
                            dark_mana_looted = result.darkMana,
                            battle_end_time = result.seconds,
                            list_spawned_army = deployments.Select(d => new ListSpawnedArmy { time_stamp = d.time, army_id = d.nomorUrut, army_level = d.level, isArmyNotHero = true, spawn_position = new SpawnPosition { x = d.point.X, y = d.point.Y, z = d.point.Z } }).ToList(),
                            list_potion_throw = [new ListPotionThrow { time_stamp = potion.time, potion_id = potion.nomorUrut, potion_level = potion.level, spawn_position = new SpawnPosition { x = potion.point.X, y = potion.point.Y, z = potion.point.Z } }],
                        },
                    },
                },
            };
        }

        // reported by the attacker on its offer, believed by the server's own replay, read back from the attack log
        Assert.Equal(200, (await PostAsync(client, Signed(signature, attacker.Key, "3008", GameJson.ToJson(entry)))).GetProperty("status").GetInt32());
        // The value 0 asks for the attacks the player made. The first row is the battle just
        // reported, since this new player has posted no other.
        var loaded = (await PostAsync(client, Signed(signature, attacker.Key, "2016", """{"attack_or_defence":"0"}"""))).GetProperty("data")[0];
        var logged = GameJson.FromJson<AttackAndDefenseLog>(loaded.GetRawText());

        // the attacker's copy, replayed on a fresh runtime, ends where the log did
        using var replayed = new GameTestRuntime();
        // The 6 or 24 units must all come back from the log; the potion is not counted here, as a
        // plan holds throws in a list of their own.
        Assert.Equal(units, BattleReplay.PlanOf(logged, 0, master, grid).deployments.Count);
        var again = BattleReplay.Run(replayed.Runtime, logged, 0, master, grid);
        // The whole result has to match the first fight; the next line then holds the replay
        // against the numbers the server returned, which would show a value changed on the way.
        Assert.Equal(result, again);
        Assert.Equal((logged.data_log!.list_replay![0].destroyed_percentage, logged.data_log.list_replay[0].stars_collected), (again.destroyedPercentage, again.stars));
    }
}
