/*
 * Posts request 4002 with varied fields and checks the status alone, for a signed-in player and
 * for an unknown key. Each case starts its own server, so nothing carries over.
 */
namespace DevServer.Tests;

public sealed class NotificationRequestTests
{
    /// <summary>
    /// The fields are pasted in raw, so a case can leave a property out or send a number in place
    /// of text.
    /// </summary>
    private static string Ask(string key, string fields) =>
        $"{{\"HeaderCode\":\"4002\",\"data\":{{{fields}}},\"apikey\":\"{key}\",\"signature\":\"{TestServer.Signature}\"}}";

    /// <summary>
    /// An empty message and a zero duration pass. The bare number 30 is refused although the text
    /// "30" has the right form.
    /// </summary>
    [Theory]
    [InlineData("\"title\":\"Done\",\"message\":\"Castle Level 2 is ready\",\"duration\":\"300\"", 200)]
    [InlineData("\"title\":\"Done\",\"message\":\"\",\"duration\":\"0\"", 200)]
    [InlineData("\"title\":\"Done\",\"message\":\"m\",\"duration\":\"-5\"", 400201)]
    [InlineData("\"title\":\"Done\",\"message\":\"m\",\"duration\":\"99999999999\"", 400201)]
    [InlineData("\"title\":\"Done\",\"message\":\"m\",\"duration\":30", 400201)]
    [InlineData("\"title\":\"Done\",\"duration\":\"30\"", 400201)]
    public async Task A_notification_is_taken_with_a_title_a_message_and_whole_seconds_and_refused_otherwise(string fields, int status)
    {
        await using var server = await TestServer.StartAsync();
        var key = (await server.SignInAsync()).Key;
        Assert.Equal(status, (await server.PostAsync(Ask(key, fields))).Status());
    }

    [Fact]
    public async Task A_notification_asked_without_a_session_is_refused()
    {
        await using var server = await TestServer.StartAsync();
        Assert.NotEqual(200, (await server.PostAsync(Ask("no-such-key", "\"title\":\"t\",\"message\":\"m\",\"duration\":\"30\""))).Status());
    }
}
