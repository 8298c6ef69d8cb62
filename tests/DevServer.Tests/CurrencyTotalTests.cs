namespace DevServer.Tests;

public sealed class CurrencyTotalTests
{
    private static string Total(string key, string nominal, int currency) =>
        $"{{\"HeaderCode\":\"3002\",\"data\":{{\"nominal\":\"{nominal}\",\"idcost_currency\":{currency}}},\"apikey\":\"{key}\",\"signature\":\"{TestServer.Signature}\"}}";

    [Theory]
    [InlineData("550", 4, 200)]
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

    [Fact]
    public async Task A_currency_sent_as_text_is_refused_as_a_request_of_its_own()
    {
        await using var server = await TestServer.StartAsync();
        var key = (await server.SignInAsync()).Key;
        var body = $"{{\"HeaderCode\":\"3002\",\"data\":{{\"nominal\":\"5\",\"idcost_currency\":\"1\"}},\"apikey\":\"{key}\",\"signature\":\"{TestServer.Signature}\"}}";
        Assert.Equal(300201, (await server.PostAsync(body)).Status());
    }
}
