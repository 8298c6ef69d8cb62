/*
 * Buys shields through the running server and checks each purchase against the stats (2008), which
 * show both the crystals left and the seconds of shield left. The base class supplies the server,
 * the signed-in player and a clock that moves when a test moves it, so hours pass without waiting.
 * With funded set to false the player holds the 500 crystals the first test counts from; the price
 * test sets its own amount first.
 */
using System.Globalization;
using System.Text.Json;

namespace DevServer.Tests;

/// <summary>Shields bought with crystals (3011) at the shop data's price and length, and shown in the stats.</summary>
public sealed class ShieldTests() : PlayerOnClockTest(new DateTimeOffset(2030, 3, 1, 8, 0, 0, TimeSpan.Zero), funded: false)
{
    /// <summary>
    /// The first test moves the clock 72 hours in all with one key, which has to outlive that or
    /// the later requests would answer 401.
    /// </summary>
    protected override void ConfigureServer(DevServerOptions options) => options.ApiKeyLifetime = TimeSpan.FromDays(30);

    // echo data, as the client writes 3011
    private static string Shield(string key, string idShop) =>
        $$"""{"idshop":"{{idShop}}","HeaderCode":"3011","data":{"idshop" :"{{idShop}}","HeaderCode" :"3011"},"apikey":"{{key}}","signature":"{{TestServer.Signature}}"}""";

    /// <summary>
    /// In the data part the outer brace of three is literal and the inner two insert the fields, so
    /// an empty string yields an empty object.
    /// </summary>
    private static string Fields(string key, string code, string fields) =>
        $$"""{"HeaderCode":"{{code}}","data":{{{fields}}},"apikey":"{{key}}","signature":"{{TestServer.Signature}}"}""";

    private async Task<JsonElement> Stats() => (await _server.PostAsync(Fields(_me.Key, "2008", ""))).GetProperty("data");

    // a purse that holds this many crystals by the server's own account
    private Task SetCrystals(int crystals) => _server.FundAsync(_me, crystals: crystals);

    [Fact]
    public async Task A_shield_costs_its_crystals_and_lasts_its_hours_and_a_second_one_adds_to_what_is_left()
    {
        var stats = await Stats();
        Assert.Equal(0, stats.GetProperty("remainingCloakTime").GetInt32());
        Assert.Equal("500", stats.GetProperty("crystal").GetString());

        // The purchase answers the remaining time as a string, while the stats give it as a
        // number, hence the different getters.
        var bought = await _server.PostAsync(Shield(_me.Key, "1")); // 24 hours for 100
        Assert.Equal(200, bought.Status());
        Assert.Equal("86400", bought.GetProperty("data").GetProperty("remainingCloakTime").GetString());
        stats = await Stats();
        Assert.Equal("400", stats.GetProperty("crystal").GetString());
        Assert.Equal((86400, 86400), (stats.GetProperty("remainingCloakTime").GetInt32(), stats.GetProperty("purchasedCloakTime").GetInt32()));

        // 24 hours less 10 leaves 14. The second shield adds its 48 to that, giving 62 hours or
        // 223200 seconds, and the crystals go from 400 to 250.
        _clock.Now += TimeSpan.FromHours(10);
        Assert.Equal(14 * 3600, (await Stats()).GetProperty("remainingCloakTime").GetInt32());
        var second = await _server.PostAsync(Shield(_me.Key, "2")); // 48 hours for 150
        Assert.Equal(((14 + 48) * 3600).ToString(CultureInfo.InvariantCulture), second.GetProperty("data").GetProperty("remainingCloakTime").GetString());
        Assert.Equal("250", (await Stats()).GetProperty("crystal").GetString());

        // Exactly the 62 hours that were left: at the last second the time is zero, not negative,
        // and the purchased figure drops to zero with it.
        _clock.Now += TimeSpan.FromHours(62);
        stats = await Stats();
        Assert.Equal((0, 0), (stats.GetProperty("remainingCloakTime").GetInt32(), stats.GetProperty("purchasedCloakTime").GetInt32()));
    }

    /// <summary>
    /// One below the price, the price itself and one above. 99 is refused and stays 99 with no
    /// shield, 100 leaves 0 and 101 leaves 1.
    /// </summary>
    [Theory]
    [InlineData(99, 301103)]
    [InlineData(100, 200)]
    [InlineData(101, 200)]
    public async Task A_shield_is_sold_only_while_the_crystals_cover_its_price(int crystals, int status)
    {
        await SetCrystals(crystals);
        Assert.Equal(status, (await _server.PostAsync(Shield(_me.Key, "1"))).Status());
        var stats = await Stats();
        Assert.Equal((status == 200 ? crystals - 100 : crystals).ToString(CultureInfo.InvariantCulture), stats.GetProperty("crystal").GetString());
        Assert.Equal(status == 200 ? 86400 : 0, stats.GetProperty("remainingCloakTime").GetInt32());
    }

    /// <summary>
    /// An empty id counts as an unknown shield (301102), unlike a request that lacks the field,
    /// which gets 301101.
    /// </summary>
    [Theory]
    [InlineData("9", 301102)]
    [InlineData("", 301102)]
    public async Task An_id_that_is_no_shield_of_the_shop_is_refused(string idShop, int status) =>
        Assert.Equal(status, (await _server.PostAsync(Shield(_me.Key, idShop))).Status());

    [Fact]
    public async Task A_shield_request_without_an_id_is_refused() =>
        Assert.Equal(301101, (await _server.PostAsync(Fields(_me.Key, "3011", "\"HeaderCode\" :\"3011\""))).Status());
}
