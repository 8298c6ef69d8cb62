using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace DevServer.Tests;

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

    /// <summary>
    /// The report an honest game writes after one battle on map 0 of the offered village (a
    /// starting village has only map 0, one ring), with one swordsman deployed.
    /// </summary>
    public static JsonObject HonestReport(JsonElement offer, int percentage, int coin = 0, int mana = 0)
    {
        var stars = percentage >= 100 ? 3 : percentage >= 70 ? 2 : percentage >= 50 ? 1 : 0;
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
            ["coin_looted"] = coin,
            ["mana_looted"] = mana,
            ["dark_mana_looted"] = 0,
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
                    ["coin_looted"] = coin,
                    ["mana_looted"] = mana,
                    ["dark_mana_looted"] = 0,
                    ["stars_collected"] = stars,
                    ["list_spawned_army"] = new JsonArray(Deployment(1.5f)),
                    ["userStatsDataSelfBefore"] = new JsonObject { ["username"] = "attacker", ["crystal"] = "500", ["coin"] = 400 },
                }),
                ["userStructureBuilding"] = JsonNode.Parse(offer.GetProperty("userStructurEnemy").GetRawText()),
                ["listUserArmyLevel"] = null,
                ["listUserHeroLevel"] = null,
                ["userStatsDataEnemyBefore"] = JsonNode.Parse(enemy.GetRawText()),
                ["date"] = "01/01/2030 00:00:00",
            },
            ["attack_offer_id"] = offer.GetProperty("attack_offer_id").GetInt64(),
        };
    }

    public static JsonObject Deployment(float at) => new()
    {
        ["time_stamp"] = at,
        ["army_id"] = 1,
        ["army_level"] = 1,
        ["isArmyNotHero"] = true,
        ["spawn_position"] = new JsonObject { ["x"] = 12.5f, ["y"] = 0, ["z"] = 40.25f },
    };

    /// <summary>The only map of a report made by <see cref="HonestReport"/>.</summary>
    public static JsonObject Map(this JsonObject report) => (JsonObject)report["data_log"]!["list_replay"]![0]!;

    public static int Coin(this JsonElement stats) => stats.GetProperty("coin").GetInt32();

    public static int Trophy(this JsonElement stats) => stats.GetProperty("trophy").GetInt32();
}
