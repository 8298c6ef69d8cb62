using System.Globalization;
using System.Text.Json;
using System.Numerics;
using System.Text.Json.Nodes;
using DevServer.Data;
using DevServer.Handlers;
using DevServer.Master;

namespace DevServer.Tests;

/// <summary>
/// A battle on map 0 of a starting village (the castle in the middle, three small structures
/// round it, no defense): swordsmen in a row below the castle, put down in the battle's first
/// second, the battle ending at a second of its clock.
/// </summary>
internal readonly record struct Fight(int Swordsmen, float EndAt)
{
    /// <summary>A swordsman that barely scratches the castle: 0 %, a little loot.</summary>
    public static readonly Fight Loss = new(1, 5);

    /// <summary>Six swordsmen stopped while the castle still stands: 0 %, part of the pool.</summary>
    public static readonly Fight Partial = new(6, 20);

    /// <summary>Twelve swordsmen stopped by their player once the castle fell: above half, not all, the whole pool.</summary>
    public static readonly Fight PastHalf = new(12, 30);

    /// <summary>Twelve swordsmen that raze the village: 100 %, the whole pool.</summary>
    public static readonly Fight Win = new(12, 40);

    public IEnumerable<Game.Combat.Deployment> Units()
    {
        for (var i = 0; i < Swordsmen; i++)
        {
            // cells 15 to 22 of row 14 on the village grid (origin -200, cells of 10)
            yield return new Game.Combat.Deployment(1, 1, new Vector3(-200 + ((15 + (i % 8)) * 10) + 5, 0, -200 + ((14 - (i / 8)) * 10) + 5), 0.5f);
        }
    }
}

/// <summary>Attacks as the game makes them: an offer from a search or a revenge, and the report of the battle fought on it.</summary>
internal static class Battles
{
    public static string Search(string key) =>
        $$"""{"HeaderCode":"2013","data":{"auth":"","email":""},"signature":"{{TestServer.Signature}}","apikey":"{{key}}"}""";

    public static string Revenge(string key, long iduser) =>
        $$"""{"HeaderCode":"3019","data":{"iduser":"{{iduser.ToString(CultureInfo.InvariantCulture)}}"},"signature":"{{TestServer.Signature}}","apikey":"{{key}}"}""";

    public static string Report(string key, JsonObject log) =>
        $$"""{"HeaderCode":"3008","data":{{log.ToJsonString()}},"apikey":"{{key}}","signature":"{{TestServer.Signature}}"}""";

    public static string Logs(string key, string side) =>
        $$"""{"HeaderCode":"2016","data":{"attack_or_defence":"{{side}}"},"signature":"{{TestServer.Signature}}","apikey":"{{key}}"}""";

    public static string Village(string key) =>
        $$"""{"HeaderCode":"2006","data":{"HeaderCode" :"2006"},"apikey":"{{key}}","signature":"{{TestServer.Signature}}"}""";

    public static string Stats(string key) =>
        $$"""{"HeaderCode":"2008","data":{},"apikey":"{{key}}","signature":"{{TestServer.Signature}}"}""";

    /// <summary>A new player with the starting village.</summary>
    public static async Task<SignedIn> PlayerAsync(this TestServer server)
    {
        var player = await server.SignInAsync();
        await server.PostAsync(Village(player.Key));
        return player;
    }

    /// <summary>The attacker's searches until one offers the defender (the pick among the nearest varies).</summary>
    public static async Task<JsonElement> OfferOnAsync(this TestServer server, string attackerKey, long defenderId)
    {
        var attacker = (await server.PostAsync(Stats(attackerKey))).GetProperty("data").GetProperty("iduser").GetInt64();
        for (var i = 0; i < 200; i++)
        {
            // each search costs its coins; the test pays them, so the attacker's purse stays as it was
            server.Host.Database.Run(c =>
            {
                Data.Purses.Set(c, attacker, Data.Purses.Coin, (Data.Purses.Get(c, attacker, Data.Purses.Coin) ?? 0) + Data.Purses.FindMatchPrice);
                return 0;
            });
            var answer = await server.PostAsync(Search(attackerKey));
            Assert.Equal(200, answer.Status());
            var opponent = answer.GetProperty("data")[0];
            if (opponent.GetProperty("iduser_pvp").GetInt64() == defenderId)
            {
                return opponent;
            }
        }

        throw new InvalidOperationException($"no search offered player {defenderId}");
    }

    private static readonly MasterData Master = MasterData.Load();

    /// <summary>
    /// The report an honest game writes after one battle on map 0 of the offered village (a
    /// starting village has only map 0, one ring): the fight's units and end, and the share, stars
    /// and loot its battle ended with, fought on the battle code the game and the server share.
    /// </summary>
    public static JsonObject HonestReport(this TestServer server, SignedIn attacker, JsonElement offer, Fight fight)
    {
        var fought = server.Fought(attacker, offer, fight);
        var map = fought.Maps[0];
        return Claiming(offer, fight, map.Percentage, map.Stars, map.Loot);
    }

    /// <summary>
    /// How the server's own replay ends the fight on the offer: what an honest report of it holds;
    /// with <paramref name="purseUnbounded"/>, the loot as taken from the village, whatever room the purse had;
    /// <paramref name="after"/> the battles fought after it.
    /// </summary>
    public static ReplayedAttack Fought(this TestServer server, SignedIn attacker, JsonElement offer, Fight fight, bool purseUnbounded = false, params RecordedBattle[] after)
    {
        var id = offer.GetProperty("attack_offer_id").GetInt64();
        var (stored, start) = server.Host.Database.Run(c => (AttackOffers.Find(c, id, attacker.Id)!, AttackOffers.StartOf(c, id)));
        var battle = new RecordedBattle(0, fight.EndAt, [.. fight.Units()], []);
        return AttackReplay.Run(Master, stored, purseUnbounded ? OfferStart.Unknown : start, [battle, .. after])!;
    }

    /// <summary>A report of the fight on map 0 that claims the given result.</summary>
    public static JsonObject Claiming(JsonElement offer, Fight fight, int percentage, int stars, Loot loot)
    {
        var won = percentage >= 50 ? 1 : 0;
        var enemy = offer.GetProperty("userDataEnemy");
        return new JsonObject
        {
            ["attack_or_defense"] = 0,
            ["iduser_pvp"] = offer.GetProperty("iduser_pvp").GetInt64(),
            ["iduser"] = 0,
            ["username"] = enemy.GetProperty("username").GetString(),
            ["user_level"] = enemy.GetProperty("levelplayer").GetInt32(),
            ["status"] = won,
            ["jumlah_menang"] = 30,
            ["jumlah_kalah"] = 19,
            ["coin_looted"] = loot.Coin,
            ["mana_looted"] = loot.Mana,
            ["dark_mana_looted"] = loot.DarkMana,
            ["stars_collected"] = stars,
            ["destroyed_percentage"] = percentage,
            ["selisih_logout"] = 0,
            ["selisih_pvp"] = 0,
            ["data_log"] = new JsonObject
            {
                ["list_map_sequence"] = new JsonArray(0),
                ["list_replay"] = new JsonArray(new JsonObject
                {
                    ["map_id"] = 0,
                    ["destroyed_percentage"] = percentage,
                    ["status"] = won,
                    ["coin_looted"] = loot.Coin,
                    ["mana_looted"] = loot.Mana,
                    ["dark_mana_looted"] = loot.DarkMana,
                    ["stars_collected"] = stars,
                    ["list_spawned_army"] = new JsonArray([.. fight.Units().Select(d => (JsonNode)Deployment(d))]),
                    ["userStatsDataSelfBefore"] = new JsonObject { ["username"] = "attacker", ["crystal"] = "500", ["coin"] = 400 },
                    ["list_potion_throw"] = new JsonArray(),
                    ["battle_end_time"] = fight.EndAt,
                }),
                ["userStructureBuilding"] = JsonNode.Parse(offer.GetProperty("userStructurEnemy").GetRawText()),
                ["listUserArmyLevel"] = null,
                ["listUserHeroLevel"] = null,
                ["userStatsDataEnemyBefore"] = JsonNode.Parse(enemy.GetRawText()),
                ["date"] = "01/01/2030 00:00:00",
                ["battle_seed"] = offer.GetProperty("battle_seed").GetInt64(),
            },
            ["attack_offer_id"] = offer.GetProperty("attack_offer_id").GetInt64(),
        };
    }

    private static JsonObject Deployment(Game.Combat.Deployment d) => new()
    {
        ["time_stamp"] = d.time,
        ["army_id"] = d.nomorUrut,
        ["army_level"] = d.level,
        ["isArmyNotHero"] = !d.hero,
        ["spawn_position"] = new JsonObject { ["x"] = d.point.X, ["y"] = d.point.Y, ["z"] = d.point.Z },
    };

    public static JsonObject Deployment(float at) => new()
    {
        ["time_stamp"] = at,
        ["army_id"] = 1,
        ["army_level"] = 1,
        ["isArmyNotHero"] = true,
        ["spawn_position"] = new JsonObject { ["x"] = 12.5f, ["y"] = 0, ["z"] = 40.25f },
    };

    /// <summary>The only map of a report made by <see cref="Claiming"/>.</summary>
    public static JsonObject Map(this JsonObject report) => (JsonObject)report["data_log"]!["list_replay"]![0]!;

    public static int Coin(this JsonElement stats) => stats.GetProperty("coin").GetInt32();

    public static int Trophy(this JsonElement stats) => stats.GetProperty("trophy").GetInt32();
}
