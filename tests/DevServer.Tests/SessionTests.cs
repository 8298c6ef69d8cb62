/*
 * Drives sign-in and logout (1008) over HTTP against a server that each test starts for itself, so
 * no session carries over from one test to another. A test signs in through TestServer to get a
 * key, posts a logout body and reads the status inside the JSON, since the HTTP status is 200 even
 * for a refusal. A logout doubles as the probe for a live key: 200 means the key still worked and
 * is now spent, 401 that it did not.
 */
namespace DevServer.Tests;

public sealed class SessionTests
{
    [Fact]
    public async Task LogoutEndsTheSessionOfItsKeyOnly()
    {
        await using var server = await TestServer.StartAsync();
        var first = await server.SignInAsync();
        var second = await server.SignInAsync(first.Email);

        var wrongKey = await server.PostAsync(Bodies.Logout(new string('0', 64)));
        Assert.Equal(401, wrongKey.Status());

        var loggedOut = await server.PostAsync(Bodies.Logout(first.Key));
        Assert.Equal(200, loggedOut.Status());
        Assert.Equal("logged out", loggedOut.GetProperty("data").GetString());
        Assert.Equal("", loggedOut.GetProperty("message").GetString());
        Assert.Equal("", loggedOut.GetProperty("errorMessage").GetString());

        // The repeated logout shows that the first key is dead, the next one that another session
        // of the same account outlives it.
        Assert.Equal(401, (await server.PostAsync(Bodies.Logout(first.Key))).Status());
        Assert.Equal(200, (await server.PostAsync(Bodies.Logout(second.Key))).Status());
    }

    /// <summary>
    /// In order: no key, an empty key, a key that is a number, no signature, a wrong signature.
    /// </summary>
    [Theory]
    [InlineData("""{"HeaderCode":"1008","data":{"HeaderCode" :"1008"},"signature":"S"}""")]
    [InlineData("""{"HeaderCode":"1008","data":{"HeaderCode" :"1008"},"apikey":"","signature":"S"}""")]
    [InlineData("""{"HeaderCode":"1008","data":{"HeaderCode" :"1008"},"apikey":7,"signature":"S"}""")]
    [InlineData("""{"HeaderCode":"1008","data":{"HeaderCode" :"1008"},"apikey":"K"}""")]
    [InlineData("""{"HeaderCode":"1008","data":{"HeaderCode" :"1008"},"apikey":"K","signature":"wrong"}""")]
    public async Task ARequestWithoutALiveKeyAndTheSignatureIsRefused(string template)
    {
        await using var server = await TestServer.StartAsync();
        var key = (await server.SignInAsync()).Key;

        // The quotes are part of the search, so a whole value "K" or "S" is replaced and no letter
        // inside another word.
        var answer = await server.PostAsync(template.Replace("\"K\"", $"\"{key}\"").Replace("\"S\"", $"\"{TestServer.Signature}\""));

        Assert.Equal(401, answer.Status());
        // The last two bodies carried the live key, so this also proves that a refused logout
        // leaves the session open.
        Assert.Equal(200, (await server.PostAsync(Bodies.Logout(key))).Status());
    }

    [Fact]
    public async Task AKeyStopsWorkingWhenItsLifetimeIsOver()
    {
        var clock = new ManualClock(new DateTimeOffset(2030, 1, 1, 0, 0, 0, TimeSpan.Zero));
        await using var server = await TestServer.StartAsync(o =>
        {
            o.TimeProvider = clock;
            o.ApiKeyLifetime = TimeSpan.FromHours(12);
        });
        var early = await server.SignInAsync();
        clock.Now += TimeSpan.FromHours(11);
        var late = await server.SignInAsync(early.Email);
        clock.Now += TimeSpan.FromHours(1);

        // The early key is exactly 12 hours old here and already refused, so the lifetime excludes
        // its last instant. The late key, one hour old, still works: signing in again did not
        // renew the first.
        Assert.Equal(401, (await server.PostAsync(Bodies.Logout(early.Key))).Status());
        Assert.Equal(200, (await server.PostAsync(Bodies.Logout(late.Key))).Status());
    }

    [Fact]
    public async Task TheRequestCodeIsReadWithoutItsBlanks()
    {
        await using var server = await TestServer.StartAsync();
        var key = (await server.SignInAsync()).Key;

        Assert.Equal(200, (await server.PostAsync(Bodies.Logout(key, code: "1008 "))).Status());
    }
}
