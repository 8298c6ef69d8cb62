/*
 * Runs AppPlatformManager against a fake platform service whose callbacks arrive on threads other
 * than the test's. The constructor installs the fake in the static PlatformServices, which is how
 * a manager built without arguments reaches it. Starting a check only queues its callback; a test
 * then calls Complete to answer it, or raises tokens and messages through the fake's events.
 * Results are read from the manager, the static login record, the fake's topic list and the
 * runtime's in-memory log.
 */
using System.Collections.Concurrent;
using Brimvasse;
using Engine;
using Game.Platform;
using Game.Startup;

namespace Game.Tests;

/// <summary>The app-platform wrapper with a service that answers on its own threads.</summary>
public sealed class AppPlatformManagerTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the runtime already exists when the
    /// fake platform is installed.
    /// </summary>
    private readonly GameTestRuntime _t = new();
    private readonly ThreadedAppPlatform _platform = new();

    public AppPlatformManagerTests()
    {
        PlatformServices.AppPlatform = _platform;
    }

    public void Dispose()
    {
        // PlatformServices is static, so without this the fake would stay installed after the test
        // ends.
        PlatformServices.UseLocal();
        _t.Dispose();
    }

    [Fact]
    public void A_check_and_tokens_from_other_threads_set_the_flag_and_the_login_records_token()
    {
        var manager = new AppPlatformManager();
        manager.CheckAppPlatformDependencies();
        // Complete returns only after the callback has finished on its thread, so the flag can be
        // asserted straight away without polling.
        _platform.Complete(DependencyStatus.Available);

        Assert.True(manager.checkAppPlatformDependenciesFinished);
        Assert.Same(_platform.DefaultAuth, manager.mAuth);

        _platform.RaiseToken("push-token-1");
        Assert.Equal("push-token-1", LoginData.InstanceLoginData.deviceToken);
        _platform.RaiseToken("push-token-2");
        Assert.Equal("push-token-2", LoginData.InstanceLoginData.deviceToken);
        // One entry per token: the topic is subscribed again when the token changes, not once per
        // manager.
        Assert.Equal([AppPlatformManager.TopicAll, AppPlatformManager.TopicAll], _platform.Topics);
        Assert.DoesNotContain(_t.Memory.Entries, e => e.Text.Contains("push-token", StringComparison.Ordinal));
    }

    [Fact]
    public void An_unavailable_service_leaves_the_flag_down_and_still_takes_tokens_and_messages()
    {
        var manager = new AppPlatformManager();
        manager.CheckAppPlatformDependencies();
        _platform.Complete(DependencyStatus.UpdateRequired);

        Assert.False(manager.checkAppPlatformDependenciesFinished);
        Assert.Null(manager.mAuth);
        Assert.Contains(_t.Memory.Entries, e => e.Level == LogLevel.Error && e.Text.Contains("UpdateRequired", StringComparison.Ordinal));

        // The token and message handlers must be attached whatever the check's outcome, so both
        // events are raised after the failed check.
        _platform.RaiseToken("late-token");
        _platform.RaiseMessage("/topics/all");
        Assert.Equal("late-token", LoginData.InstanceLoginData.deviceToken);
        Assert.Contains(_t.Memory.Entries, e => e.Text == "Received a new message from: /topics/all");
    }

    [Fact]
    public void A_wrapper_of_a_reloaded_loading_scene_takes_over_so_a_token_is_subscribed_once()
    {
        var first = new AppPlatformManager();
        first.CheckAppPlatformDependencies();
        _platform.Complete(DependencyStatus.Available);
        var second = new AppPlatformManager();
        second.CheckAppPlatformDependencies();
        _platform.Complete(DependencyStatus.Available);

        // Both managers would write the same token, so the login record alone can't reveal a
        // double handler; the single topic entry below does.
        _platform.RaiseToken("refreshed");
        Assert.Equal("refreshed", LoginData.InstanceLoginData.deviceToken);
        Assert.Equal([AppPlatformManager.TopicAll], _platform.Topics);
    }

    [Fact]
    public void The_scene_context_check_hands_over_the_instances_only_when_available()
    {
        object?[]? stored = null;
        AppPlatformManager.CheckForSceneContext((app, func, auth) => stored = [app, func, auth]);
        _platform.Complete(DependencyStatus.Missing);
        Assert.Null(stored);

        // The first callback was used up by the Missing answer, so a second check has to be queued
        // before Complete can be called again.
        AppPlatformManager.CheckForSceneContext((app, func, auth) => stored = [app, func, auth]);
        _platform.Complete(DependencyStatus.Available);
        Assert.Equal([_platform.DefaultApp, _platform.DefaultFunctions, _platform.DefaultAuth], stored!);
    }

    /// <summary>Completes checks and raises events each on a thread of its own, as the real service may.</summary>
    private sealed class ThreadedAppPlatform : IAppPlatform
    {
        private readonly ConcurrentQueue<Action<DependencyStatus>> _checks = new();
        /// <summary>
        /// Filled on the raising thread and keeps duplicates, which lets the tests count
        /// subscriptions.
        /// </summary>
        private readonly ConcurrentQueue<string> _topics = new();

        public object? DefaultApp { get; } = new();

        public object? DefaultAuth { get; } = new();

        public object? DefaultFunctions { get; } = new();

        public string[] Topics => _topics.ToArray();

        public event EventHandler<PushTokenEventArgs>? TokenReceived;

        public event EventHandler<PushMessageEventArgs>? MessageReceived;

        public void CheckDependencies(Action<DependencyStatus> done) => _checks.Enqueue(done);

        public void SubscribeToTopic(string topic) => _topics.Enqueue(topic);

        /// <summary>Completes the oldest check on another thread and waits for it.</summary>
        public void Complete(DependencyStatus status)
        {
            // Each call uses up one queued check and fails the test when none is pending.
            Assert.True(_checks.TryDequeue(out var done));
            OnOtherThread(() => done(status));
        }

        /// <summary>
        /// With no subscriber the token is dropped silently, so a missing handler shows only in the
        /// assertions that follow.
        /// </summary>
        public void RaiseToken(string token) => OnOtherThread(() => TokenReceived?.Invoke(this, new PushTokenEventArgs(token)));

        public void RaiseMessage(string from) =>
            OnOtherThread(() => MessageReceived?.Invoke(this, new PushMessageEventArgs(from, new Dictionary<string, string>())));

        private static void OnOtherThread(Action work)
        {
            Exception? failure = null;
            var thread = new Thread(() =>
            {
                try
                {
                    work();
                }
                catch (Exception ex)
                {
                    // An exception left unhandled on a plain thread would end the whole test
                    // process, so it is kept and asserted on the calling thread after the join.
                    failure = ex;
                }
            });
            thread.Start();
            thread.Join();
            Assert.Null(failure);
        }
    }
}
