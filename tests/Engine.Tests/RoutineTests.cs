/*
 * Pins down when routines run, by stepping a runtime by hand and checking what the bodies logged.
 * Starting a routine runs its body at once to the first wait, and later parts run as frames are
 * stepped, so a test starts its routines and then advances a chosen number of frames. The tests
 * cover the kinds of wait, nested iterators, the ways a routine ends, and reusable bodies. They
 * share the runtime in _t, except the exception test, which steps one of its own.
 */
using System.Collections;

namespace Engine.Tests;

public sealed class RoutineTests : IDisposable
{
    private readonly TestRuntime _t = new();

    public void Dispose() => _t.Dispose();

    private sealed class Host : Component
    {
    }

    /// <summary>
    /// Logs three entries with two waits between them, so the entry count tells how far a run has
    /// come: 1 means still in the first wait, 3 means ended. firstWait is called when the body
    /// reaches it, so the wait object is made inside the running routine.
    /// </summary>
    private static IEnumerator Steps(List<string> log, Func<object?> firstWait)
    {
        log.Add("begin");
        yield return firstWait();
        log.Add("after wait");
        yield return null;
        log.Add("end");
    }

    [Fact]
    public void Started_routine_runs_at_once_up_to_its_first_wait()
    {
        var host = new SceneObject("h").AddComponent<Host>();
        var log = new List<string>();
        var r = host.StartRoutine(Steps(log, () => null));
        Assert.Equal(new[] { "begin" }, log);
        _t.Runtime.Step(0.016f);
        Assert.Equal(new[] { "begin", "after wait" }, log);
        _t.Runtime.Step(0.016f);
        Assert.True(r.IsFinished);
        Assert.Equal(3, log.Count);
    }

    /// <summary>
    /// In frame 1 Waiter's condition is still false when its turn comes, then Answerer logs
    /// "answered 1" and sets the flag, and Waiter is checked again and logs "reacted 1". Its next
    /// wait is for a frame, so "a frame later" comes with number 2, not 1. After three frames the
    /// log stops at "reacted 3", since its follow-up belongs to frame 4.
    /// </summary>
    [Fact]
    public void A_condition_met_by_a_later_routine_lets_the_waiting_one_go_on_in_the_same_frame_and_no_wait_for_a_frame_is_cut()
    {
        var host = new SceneObject("h").AddComponent<Host>();
        var log = new List<string>();
        var answered = false;
        var posted = 0;

        // the waiting one was started first, so it is resumed before the one that answers
        IEnumerator Waiter()
        {
            while (true)
            {
                yield return Wait.Until(() => answered);
                answered = false;
                log.Add($"reacted {_t.Runtime.Time.FrameCount}");
                posted++;
                yield return null;
                log.Add($"a frame later {_t.Runtime.Time.FrameCount}");
            }
        }

        IEnumerator Answerer()
        {
            while (true)
            {
                yield return null;
                log.Add($"answered {_t.Runtime.Time.FrameCount}");
                answered = true;
            }
        }

        host.StartRoutine(Waiter());
        host.StartRoutine(Answerer());
        _t.Runtime.StepFrames(3);

        Assert.Equal(new[] { "answered 1", "reacted 1", "a frame later 2", "answered 2", "reacted 2", "a frame later 3", "answered 3", "reacted 3" }, log);
        Assert.Equal(3, posted);
    }

    [Fact]
    public void Seconds_wait_in_scaled_time_and_unscaled_wait_ignores_time_scale()
    {
        var host = new SceneObject("h").AddComponent<Host>();
        var scaled = new List<string>();
        var unscaled = new List<string>();
        host.StartRoutine(Steps(scaled, () => Wait.Seconds(1f)));
        host.StartRoutine(Steps(unscaled, () => Wait.UnscaledSeconds(1f)));

        // 49 frames of 0.02 s make 0.98 s, just short of the wait; two more make 1.02 s, which
        // passes 1 s with room for float rounding.
        _t.Runtime.StepFrames(49, 0.02f);
        Assert.Single(scaled);
        _t.Runtime.StepFrames(2, 0.02f);
        Assert.Contains("after wait", scaled);

        var host2 = new SceneObject("h2").AddComponent<Host>();
        var frozen = new List<string>();
        var thawed = new List<string>();
        _t.Runtime.Time.TimeScale = 0;
        host2.StartRoutine(Steps(frozen, () => Wait.Seconds(0.5f)));
        host2.StartRoutine(Steps(thawed, () => Wait.UnscaledSeconds(0.5f)));
        // Sixty frames give 1.2 s of unscaled time but no scaled time at scale 0, so the scaled
        // wait stays at "begin" while the unscaled one ends and has frames left for its last step.
        _t.Runtime.StepFrames(60, 0.02f);
        Assert.Single(frozen);
        Assert.Contains("end", thawed);
    }

    [Fact]
    public void Condition_routine_and_operation_waits()
    {
        var host = new SceneObject("h").AddComponent<Host>();
        var flag = false;
        var op = new AsyncOp();
        var log = new List<string>();

        IEnumerator Inner()
        {
            yield return null;
            yield return null;
            log.Add("inner done");
        }

        IEnumerator Outer()
        {
            yield return Wait.Until(() => flag);
            log.Add("flag");
            // StartRoutine makes Inner a routine of its own, and Outer waits until that one has
            // finished, which takes two frames.
            yield return host.StartRoutine(Inner());
            log.Add("after routine");
            yield return op;
            log.Add("after op");
            yield return Inner(); // a nested iterator runs as part of this routine
            log.Add("after nested");
        }

        host.StartRoutine(Outer());
        _t.Runtime.StepFrames(5);
        Assert.Empty(log);
        flag = true;
        _t.Runtime.StepFrames(5);
        Assert.Equal(new[] { "flag", "inner done", "after routine" }, log);
        op.Complete();
        _t.Runtime.StepFrames(5);
        Assert.Equal(new[] { "flag", "inner done", "after routine", "after op", "inner done", "after nested" }, log);
    }

    [Fact]
    public void Iterators_nested_two_deep_run_in_turn_each_wait_holding_the_whole_routine()
    {
        var host = new SceneObject("h").AddComponent<Host>();
        var log = new List<string>();

        IEnumerator Deepest()
        {
            log.Add("deepest");
            yield return null;
            log.Add("deepest done");
        }

        IEnumerator Middle()
        {
            log.Add("middle");
            yield return Deepest();
            log.Add("middle after");
            yield return Deepest();
        }

        IEnumerator Outer()
        {
            yield return Middle();
            log.Add("outer after");
            yield return null;
            log.Add("outer done");
        }

        var r = host.StartRoutine(Outer());
        var frames = new List<string>();
        for (var f = 0; f < 4; f++)
        {
            // The snapshot is taken before the step, so the first holds what StartRoutine ran and
            // the next ones hold one frame each. The fourth step runs after the last snapshot,
            // when the routine has already ended.
            frames.Add(string.Join(",", log));
            log.Clear();
            _t.Runtime.Step(0.016f);
        }

        // one wait a frame, wherever it stands; a finished inner iterator hands on at once
        Assert.Equal(new[] { "middle,deepest", "deepest done,middle after,deepest", "deepest done,outer after", "outer done" }, frames);
        Assert.True(r.IsFinished);
    }

    [Fact]
    public void Routine_ends_when_stopped_destroyed_or_deactivated()
    {
        var log = new List<string>();

        IEnumerator Forever(string name)
        {
            while (true)
            {
                log.Add(name);
                yield return null;
            }
        }

        var a = new SceneObject("a").AddComponent<Host>();
        var b = new SceneObject("b").AddComponent<Host>();
        var c = new SceneObject("c").AddComponent<Host>();
        var ra = a.StartRoutine(Forever("a"));
        var rb = b.StartRoutine(Forever("b"));
        var rc = c.StartRoutine(Forever("c"));
        _t.Runtime.Step(0.016f);
        log.Clear();

        a.StopRoutine(ra);
        b.Owner.Destroy();
        c.Owner.SetActive(false);
        _t.Runtime.Step(0.016f); // the destroyed object's routine may still run in its last frame
        // List.Remove takes out only the first match, so one last "b" is allowed, while a second
        // one, or an "a" or "c", fails the empty check below.
        log.Remove("b");
        _t.Runtime.StepFrames(3);
        Assert.Empty(log);
        Assert.True(ra.IsFinished && rb.IsFinished && rc.IsFinished);

        // disabling a component alone does not stop its routines
        var d = new SceneObject("d").AddComponent<Host>();
        d.StartRoutine(Forever("d"));
        d.Enabled = false;
        _t.Runtime.StepFrames(2);
        Assert.Equal(3, log.Count);
    }

    [Fact]
    public void End_of_frame_wait_runs_after_the_frame_updates()
    {
        var host = new SceneObject("h").AddComponent<Host>();
        var log = new List<long>();

        IEnumerator Body()
        {
            yield return Wait.EndOfFrame;
            log.Add(_t.Runtime.Time.FrameCount);
        }

        // This step brings FrameCount to 1, so a body resumed before the next frame would log 1
        // rather than 2.
        _t.Runtime.Step(0.016f);
        host.StartRoutine(Body());
        _t.Runtime.Step(0.016f);
        Assert.Equal(new long[] { 2 }, log);
    }

    [Fact]
    public void Exception_in_a_routine_is_logged_and_ends_only_that_routine()
    {
        // With exceptions not rethrown, the failure reaches the log and the test can go on.
        // SceneObject takes no runtime, yet its routines here are driven by t, so t has to be
        // created before host.
        var t = new TestRuntime(throwOnException: false);
        var host = new SceneObject("h").AddComponent<Host>();
        var log = new List<string>();

        IEnumerator Bad()
        {
            yield return null;
            throw new InvalidOperationException("boom");
        }

        var bad = host.StartRoutine(Bad());
        host.StartRoutine(Steps(log, () => null));
        t.Runtime.StepFrames(3);
        Assert.True(bad.IsFinished);
        Assert.Contains("end", log);
        Assert.Equal(1, t.Runtime.Log.ErrorCount);
        t.Dispose();
    }

    // the three steps of Steps, written as a reusable body
    private sealed class StepsBody(List<string> log, string name) : ReusableRoutine
    {
        /// <summary>
        /// Built once here, so that MoveNext joins no strings; the garbage test below depends on
        /// that.
        /// </summary>
        private readonly string[] _steps = [name + " begin", name + " after wait", name + " end"];

        public int Ended;

        public override bool MoveNext()
        {
            // Step has to be 0 again at the next start, and nothing in this class resets it, so
            // that is left to the base class. Returning true waits a frame; false ends the run, so
            // the third call logs its entry and ends at once.
            switch (Step++)
            {
                case 0:
                    log.Add(_steps[0]);
                    return true;
                case 1:
                    log.Add(_steps[1]);
                    return true;
                case 2:
                    log.Add(_steps[2]);
                    return false;
                default:
                    return false;
            }
        }

        protected override void OnEnded() => Ended++;
    }

    private static IEnumerator Named(List<string> log, string name)
    {
        log.Add(name + " begin");
        yield return null;
        log.Add(name + " after wait");
        yield return null;
        log.Add(name + " end");
    }

    [Fact]
    public void A_reusable_body_runs_in_start_order_as_an_iterator_would_and_ends_once_however_its_routine_ends()
    {
        var host = new SceneObject("h").AddComponent<Host>();
        var log = new List<string>();
        var expected = new List<string>();
        var body = new StepsBody(log, "kept");

        // beside iterators started before and after it, twice over: the same order as all iterators
        for (var round = 0; round < 2; round++)
        {
            host.StartRoutine(Named(log, "first"));
            host.StartReusableRoutine(body);
            host.StartRoutine(Named(log, "last"));
            Assert.True(body.IsRunning);
            // A body holds the state of a single run, so a second start throws; the log comparison
            // below shows the running one was not disturbed.
            Assert.Throws<InvalidOperationException>(() => host.StartReusableRoutine(body));
            _t.Runtime.StepFrames(3);
            Assert.False(body.IsRunning);
            Assert.Equal(round + 1, body.Ended);
        }

        var other = new SceneObject("o").AddComponent<Host>();
        for (var round = 0; round < 2; round++)
        {
            // The same sequence with an iterator in the body's place gives the expected log, nine
            // entries a round: three begins, three middles, three ends.
            other.StartRoutine(Named(expected, "first"));
            other.StartRoutine(Named(expected, "kept"));
            other.StartRoutine(Named(expected, "last"));
            _t.Runtime.StepFrames(3);
        }

        Assert.Equal(expected, log);

        // stopped, or on an object switched off, it ends and can start again; on an inactive one it ends at once
        var ways = new (string Way, Action Stop)[]
        {
            ("all stopped", host.StopAllRoutines),
            ("switched off", () => host.Owner.SetActive(false)),
        };
        foreach (var (way, stop) in ways)
        {
            var ended = body.Ended;
            // The previous way may have left the host inactive, where a start would end at once;
            // on the first pass this changes nothing.
            host.Owner.SetActive(true);
            host.StartReusableRoutine(body);
            stop();
            _t.Runtime.StepFrames(2);
            Assert.True(!body.IsRunning && body.Ended == ended + 1, way);
        }

        host.Owner.SetActive(false);
        var before = body.Ended;
        // No frame is stepped here, so the start call itself has to end the body and call OnEnded.
        host.StartReusableRoutine(body);
        Assert.True(!body.IsRunning && body.Ended == before + 1, "inactive");
    }

    [Fact]
    public void Reusable_bodies_started_again_and_again_make_no_garbage_once_their_routines_are_reserved()
    {
        var host = new SceneObject("h").AddComponent<Host>();
        // Two bodies log six entries a round and Clear keeps the capacity, so with room for 8 the
        // list does not grow during the measurement.
        var log = new List<string>(8);
        var bodies = new[] { new StepsBody(log, "a"), new StepsBody(log, "b") };
        _t.Runtime.Routines.Reserve(2);
        // One run before the measurement keeps first-use allocations out of it.
        host.StartReusableRoutine(bodies[0]);
        _t.Runtime.StepFrames(3);
        log.Clear();
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
        {
            host.StartReusableRoutine(bodies[0]);
            host.StartReusableRoutine(bodies[1]);
            _t.Runtime.StepFrames(3);
            log.Clear();
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // One run before the measurement plus 100 in the loop.
        Assert.Equal(101, bodies[0].Ended);
    }
}
