/*
 * Posts request 1010, which carries no data member, and checks that it answers the configured
 * application version and refuses an unknown key.
 */
namespace DevServer.Tests;

public sealed class VersionCheckTests
{
    private static string Check(string key) =>
        $$"""{"HeaderCode":"1010","apikey":"{{key}}","signature":"{{TestServer.Signature}}"}""";

    [Theory]
    [InlineData(null, DevServerOptions.DefaultApplicationVersion)]
    [InlineData("1.2.0", "1.2.0")]
    public async Task The_check_without_data_answers_the_current_version_of_the_settings(string? setting, string expected)
    {
        // A null setting leaves the option untouched, so the first case expects the built-in
        // default.
        await using var server = await TestServer.StartAsync(o => o.ApplicationVersion = setting ?? o.ApplicationVersion);
        var answer = await server.PostAsync(Check((await server.SignInAsync()).Key));

        Assert.Equal(200, answer.Status());
        Assert.Equal(expected, answer.GetProperty("data").GetProperty("application_version").GetString());
    }

    [Fact]
    public async Task The_check_needs_a_live_key()
    {
        await using var server = await TestServer.StartAsync();
        // A key that no sign-in issued is answered with 401.
        Assert.Equal(401, (await server.PostAsync(Check("not-a-key"))).Status());
    }
}
