/*
 * Checks that the local app platform answers its dependency check, and delivers tokens and
 * messages, on a later frame instead of inside the call. Each test attaches its handlers, runs
 * frames and then reads what they collected.
 */
using Game.Platform;

namespace Platform.Tests;

public sealed class AppPlatformTests
{
    [Fact]
    public void The_check_and_the_first_token_arrive_next_frame_and_a_refreshed_token_replaces_it()
    {
        using var t = new PlatformTestRuntime();
        var platform = new LocalAppPlatform();
        DependencyStatus? status = null;
        var tokens = new List<string>();
        var senders = new List<string>();

        platform.CheckDependencies(s => status = s);
        // Attached before the first frame runs, so this handler still gets the first token.
        platform.TokenReceived += (_, e) => tokens.Add(e.Token);
        platform.MessageReceived += (_, e) => senders.Add(e.From);
        Assert.Null(status);
        Assert.Null(platform.DefaultApp);
        t.Frame();

        Assert.Equal(DependencyStatus.Available, status);
        Assert.NotNull(platform.DefaultApp);
        Assert.NotNull(platform.DefaultAuth);
        Assert.Equal([platform.Token], tokens);
        Assert.StartsWith("local-push-", platform.Token, StringComparison.Ordinal);

        platform.TokenReceived += (_, e) => tokens.Add("second handler " + e.Token);
        platform.DeliverToken("refreshed");
        platform.DeliverMessage("/topics/all");
        t.Frame();
        // The second handler came after the first token and gets only the refreshed one; handlers
        // run in the order they were attached.
        Assert.Equal([tokens[0], "refreshed", "second handler refreshed"], tokens);
        Assert.Equal(["/topics/all"], senders);
    }

    [Theory]
    [InlineData(DependencyStatus.Missing)]
    [InlineData(null)]
    public void An_unavailable_or_unfinished_check_leaves_the_instances_empty_and_the_token_may_be_empty(DependencyStatus? result)
    {
        using var t = new PlatformTestRuntime();
        var platform = new LocalAppPlatform(generateToken: false) { CheckResult = result };
        var reported = new List<DependencyStatus>();
        var tokens = new List<string>();

        platform.CheckDependencies(reported.Add);
        platform.TokenReceived += (_, e) => tokens.Add(e.Token);
        t.Runtime.StepFrames(3);

        // Missing is reported once; null stands for a check that does not finish, so nothing is
        // reported.
        Assert.Equal(result is { } r ? [r] : [], reported);
        Assert.Null(platform.DefaultApp);
        // Without a generated token the event still fires, exactly once in three frames.
        Assert.Equal([string.Empty], tokens);
    }
}
