/*
 * Checks request 3002, which sends the new total of one currency, at the edges of what is
 * accepted. Total builds the request, and each test posts it to a server of its own with the key
 * of a fresh sign-in. Status 200 means the total was taken and 300201 that it was refused.
 */
namespace DevServer.Tests;

public sealed class CurrencyTotalTests
{
    /// <summary>
    /// The total goes out in quotes and the currency as a bare number, so a test of any other form
    /// has to write its own body.
    /// </summary>
    private static string Total(string key, string nominal, int currency) =>
        $"{{\"HeaderCode\":\"3002\",\"data\":{{\"nominal\":\"{nominal}\",\"idcost_currency\":{currency}}},\"apikey\":\"{key}\",\"signature\":\"{TestServer.Signature}\"}}";

    /// <summary>
    /// Zero is the lowest total taken and 5 is no known currency. The twenty nines exceed even a
    /// 64-bit integer, so they must end in a refusal and not in a parsing failure.
    /// </summary>
    [Theory]
    [InlineData("450", 4, 200)]
    [InlineData("0", 1, 200)]
    [InlineData("-5", 1, 300201)]
    [InlineData("12.5", 2, 300201)]
    [InlineData("100", 5, 300201)]
    [InlineData("99999999999999999999", 1, 300201)]
    public async Task A_total_is_kept_only_when_it_is_a_whole_number_from_zero_of_a_known_currency(string nominal, int currency, int status)
    {
        await using var server = await TestServer.StartAsync();
        var key = (await server.SignInAsync()).Key;
        Assert.Equal(status, (await server.PostAsync(Total(key, nominal, currency))).Status());
    }

    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    public async Task A_total_larger_than_the_clients_count_can_hold_is_refused_and_the_stored_one_stays(int currency)
    {
        await using var server = await TestServer.StartAsync();
        var me = await server.SignInAsync();
        var key = me.Key;
        await server.FundAsync(me, coin: int.MaxValue, crystals: int.MaxValue);
        Assert.Equal(200, (await server.PostAsync(Total(key, "2147483647", currency))).Status());

        // One past int.MaxValue, then long.MaxValue: both would fit a 64-bit integer, so parsing
        // alone does not stop them.
        Assert.Equal(300201, (await server.PostAsync(Total(key, "2147483648", currency))).Status());
        Assert.Equal(300201, (await server.PostAsync(Total(key, "9223372036854775807", currency))).Status());
        var stats = await server.PostAsync($$"""{"HeaderCode":"2008","data":{},"apikey":"{{key}}","signature":"{{TestServer.Signature}}"}""");
        var stored = stats.GetProperty("data").GetProperty(currency == 1 ? "coin" : "crystal");
        // The stats may give the amount as text or as a number, so both forms are compared as
        // text.
        Assert.Equal("2147483647", stored.ValueKind == System.Text.Json.JsonValueKind.String ? stored.GetString() : stored.GetRawText());
    }

    [Fact]
    public async Task A_currency_sent_as_text_is_refused_as_a_request_of_its_own()
    {
        await using var server = await TestServer.StartAsync();
        var key = (await server.SignInAsync()).Key;
        var body = $"{{\"HeaderCode\":\"3002\",\"data\":{{\"nominal\":\"5\",\"idcost_currency\":\"1\"}},\"apikey\":\"{key}\",\"signature\":\"{TestServer.Signature}\"}}";
        Assert.Equal(300201, (await server.PostAsync(body)).Status());
    }
}
