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
    private const int Grid = 30;

    private static async Task<JsonElement> PostAsync(HttpClient client, string body)
    {
        using var content = new ByteArrayContent(Encoding.UTF8.GetBytes(body));
        content.Headers.ContentType = new MediaTypeHeaderValue("application/x-www-form-urlencoded");
        using var response = await client.PostAsync(string.Empty, content);
        using var doc = JsonDocument.Parse(await response.Content.ReadAsStringAsync());
        return doc.RootElement.Clone();
    }

    private static string Signed(string signature, string key, string code, string data) =>
        $$"""{"HeaderCode":"{{code}}","data":{{data}},"apikey":"{{key}}","signature":"{{signature}}"}""";

    private static async Task<(int Id, string Key)> PlayerAsync(HttpClient client, string signature)
    {
        var row = (await PostAsync(client, $$"""{"HeaderCode":"1001","data":{"auth" :"","email" :"","token_firebase" :""},"signature":"{{signature}}"}""")).GetProperty("data")[0];
        var who = (row.GetProperty("iduser").GetInt32(), row.GetProperty("apikey").GetString()!);
        await PostAsync(client, Signed(signature, who.Item2, "2006", """{"HeaderCode" :"2006"}"""));
        return who;
    }

    // the attacker searches until the defender is offered (the pick among the nearest varies)
    private static async Task<int> OfferOnAsync(HttpClient client, string signature, string key, int defender)
    {
        for (var i = 0; i < 200; i++)
        {
            var offer = (await PostAsync(client, Signed(signature, key, "2013", """{"auth" :"","email" :""}"""))).GetProperty("data")[0];
            if (offer.GetProperty("iduser_pvp").GetInt32() == defender)
            {
                return offer.GetProperty("attack_offer_id").GetInt32();
            }
        }

        throw new InvalidOperationException("no search offered the defender");
    }

    [Theory]
    [InlineData(6, 11)]
    [InlineData(24, 5)]
    public async Task A_replay_of_a_logged_battle_ends_with_the_logged_state_stars_and_destruction(int units, int battleSeed)
    {
        // the battle as fought: its map as it stood, its seed, its deployments, its end and its result
        AttackAndDefenseLog entry;
        BattleResult result;
        string signature;
        var master = new ReplayMaster(BattleSamples.Structures(), BattleSamples.Armies(), new ArmyListStore(), BattleSamples.Potions());
        using (var fought = new GameTestRuntime())
        {
            signature = Startup.GameSettings.Current.Signature;
            var village = BattleSamples.Village(Grid);
            var asItStood = GameJson.FromJson<List<UserStructure>>(GameJson.ToJson(village));
            var deployments = BattleSamples.Around(Grid, units, BattleSamples.Melee, BattleSamples.Ranged);
            var potion = new Deployment(BattleSamples.DamagePotion, 2, new System.Numerics.Vector3(12 * BattleField.CellSize, 0, 12 * BattleField.CellSize), 3f);
            var plan = new BattlePlan { structures = master.structures, armies = master.armies, potions = master.potions, village = village, deployments = deployments, potionDeployments = [potion], gridCells = Grid, seed = BattleSeeds.ForMap(battleSeed, 0) };
            result = BattleHarness.Replay(fought.Runtime, plan);
            Assert.InRange(result.destroyedPercentage, 1, 100);
            entry = new AttackAndDefenseLog
            {
                destroyed_percentage = result.destroyedPercentage,
                stars_collected = result.stars,
                data_log = new DataLog
                {
                    battle_seed = battleSeed,
                    list_map_sequence = new List<int> { 0 },
                    userStructureBuilding = Enumerable.Range(0, 9).Select(m => new UserStructureInMap { userStructureMap = m == 0 ? asItStood : new List<UserStructure>() }).ToList(),
                    list_replay = new List<ListReplay>
                    {
                        new()
                        {
                            map_id = 0,
                            destroyed_percentage = result.destroyedPercentage,
                            stars_collected = result.stars,
                            status = result.destroyedPercentage >= 50 ? 1 : 0,
                            battle_end_time = result.seconds,
                            list_spawned_army = deployments.Select(d => new ListSpawnedArmy { time_stamp = d.time, army_id = d.nomorUrut, army_level = d.level, isArmyNotHero = true, spawn_position = new SpawnPosition { x = d.point.X, y = d.point.Y, z = d.point.Z } }).ToList(),
                            list_potion_throw = [new ListPotionThrow { time_stamp = potion.time, potion_id = potion.nomorUrut, potion_level = potion.level, spawn_position = new SpawnPosition { x = potion.point.X, y = potion.point.Y, z = potion.point.Z } }],
                        },
                    },
                },
            };
        }

        // through the server: reported by the attacker on an offer of the defender, read back from the attack log
        await using var server = await DevServerHost.StartAsync(new DevServerOptions { InMemoryDatabase = true, Signature = signature });
        using var client = new HttpClient { BaseAddress = server.ApiAddress };
        var defender = await PlayerAsync(client, signature);
        var attacker = await PlayerAsync(client, signature);
        entry.iduser_pvp = defender.Id;
        ServerPurse.Give(server, attacker.Id, coin: 100_000); // searches cost their coins
        entry.attack_offer_id = await OfferOnAsync(client, signature, attacker.Key, defender.Id);
        Assert.Equal(200, (await PostAsync(client, Signed(signature, attacker.Key, "3008", GameJson.ToJson(entry)))).GetProperty("status").GetInt32());
        var loaded = (await PostAsync(client, Signed(signature, attacker.Key, "2016", """{"attack_or_defence":"0"}"""))).GetProperty("data")[0];
        var logged = GameJson.FromJson<AttackAndDefenseLog>(loaded.GetRawText());

        // the attacker's copy, replayed on a fresh runtime, ends where the log did
        using var replayed = new GameTestRuntime();
        Assert.Equal(units, BattleReplay.PlanOf(logged, 0, master, new BattleGrid(0, 0, BattleField.CellSize, Grid)).deployments.Count);
        var again = BattleReplay.Run(replayed.Runtime, logged, 0, master, new BattleGrid(0, 0, BattleField.CellSize, Grid));
        Assert.Equal(result, again);
        Assert.Equal((logged.data_log!.list_replay![0].destroyed_percentage, logged.data_log.list_replay[0].stars_collected), (again.destroyedPercentage, again.stars));
    }
}
