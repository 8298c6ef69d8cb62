using System.Globalization;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using Game.Startup;

namespace Game.Tests;

/// <summary>
/// Puts what the castle's first level asks for into the signed-in player's village on the server,
/// as the tutorial's first part builds it, so that a test can start the castle's upgrade: Coin
/// Storage, Mana Collector, Mana Storage, Training Camp and Howitzer, one after another with the
/// village's one builder on the server's clock. The game's own stores do not see them until a reload.
/// </summary>
internal static class ServerVillageSeed
{
    private static readonly (int Kind, string Cell)[] CastleRequirements = [(3, "30,10"), (4, "34,10"), (5, "30,14"), (10, "34,14"), (16, "30,24")];

    public static void BuildCastleRequirements(Uri api, ServerClock clock)
    {
        var key = LoginData.InstanceLoginData.apiKey;
        using var http = new HttpClient();
        foreach (var (kind, cell) in CastleRequirements)
        {
            var row = $$"""[{"iduser_buildings":0,"idmap":10,"idbuildings":{{kind.ToString(CultureInfo.InvariantCulture)}},"structure_level":0,"structure_grid":"{{cell}}","max_structure_level":1,"internal_coin_store_capacity":0,"internal_mana_store_capacity":0,"internal_dark_mana_store_capacity":0,"internal_unit_capacity":0,"internal_unit_hit_capacity":0}]""";
            var body = $$"""{"HeaderCode":"3001","data":{{row}},"apikey":"{{key}}","signature":"{{GameSettings.Current.Signature}}"}""";
            using var content = new ByteArrayContent(Encoding.ASCII.GetBytes(body));
            content.Headers.ContentType = new MediaTypeHeaderValue("application/x-www-form-urlencoded");
            using var answer = http.PostAsync(api, content).GetAwaiter().GetResult();
            using var json = JsonDocument.Parse(answer.Content.ReadAsStringAsync().GetAwaiter().GetResult());
            Assert.Equal(200, json.RootElement.GetProperty("status").GetInt32());
            clock.Now += TimeSpan.FromSeconds(10); // each one's first level
        }
    }
}
