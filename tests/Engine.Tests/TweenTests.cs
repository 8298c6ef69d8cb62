/*
 * Covers the tween system through a headless runtime: easing, loops, sequences, pausing, killing,
 * targets and allocation. Most tests tween a local variable through a getter and a setter, step
 * the runtime by a fixed time and compare the value with one worked out by hand. Quarter-second
 * steps and linear easing keep those sums exact or nearly so. Tweens advance with the runtime's
 * step, except in the allocation test, which calls the manager's Update directly.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests;

public sealed class TweenTests : IDisposable
{
    /// <summary>
    /// Has to be a constant, because InlineData takes it as an argument.
    /// </summary>
    private const float Frame = 1f / 60f;

    private readonly TestRuntime _test = new();

    private EngineRuntime Rt => _test.Runtime;

    private TweenManager Tweens => _test.Runtime.Tweens;

    public void Dispose() => _test.Dispose();

    public static TheoryData<EaseType> AllEases()
    {
        var data = new TheoryData<EaseType>();
        // Reads the enum itself, so an ease added later is tested without touching this list.
        foreach (var e in Enum.GetValues<EaseType>())
        {
            data.Add(e);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_ease_starts_at_0_and_ends_exactly_at_1(EaseType ease)
    {
        Assert.Equal(0f, Ease.Evaluate(ease, 0f));
        Assert.Equal(1f, Ease.Evaluate(ease, 1f));
        // Input outside 0 to 1 is held at the nearer end, even for eases that overshoot in
        // between.
        Assert.Equal(1f, Ease.Evaluate(ease, 1.5f));
        Assert.Equal(0f, Ease.Evaluate(ease, -0.5f));
    }

    [Fact]
    public void Out_back_scale_overshoots_then_lands_exactly_on_the_end()
    {
        var box = new SceneObject(Rt, "box");
        box.Transform.LocalScale = Vector3.Zero;
        var completed = 0;
        var tween = box.Transform.ScaleTo(1f, 0.5f).SetEase(EaseType.OutBack).OnComplete(() => completed++);

        var peak = 0f;
        var frames = 0;
        // The frame limit ends the loop if the tween never finishes.
        while (tween.IsActive && frames < 100)
        {
            Rt.Step(Frame);
            peak = Math.Max(peak, box.Transform.LocalScale.X);
            frames++;
        }

        Assert.True(peak > 1.05f, $"peak {peak}");
        Assert.Equal(Vector3.One, box.Transform.LocalScale);
        // Half a second is 30 frames of 1/60; one more is allowed because the summed float times
        // may fall just short.
        Assert.InRange(frames, 30, 31);
        Assert.True(tween.IsComplete);
        Assert.Equal(1, completed);

        // Further frames must neither write the scale nor report completion again.
        Rt.StepFrames(5);
        Assert.Equal(Vector3.One, box.Transform.LocalScale);
        Assert.Equal(1, completed);
    }

    [Theory]
    [InlineData(Frame, 1)]
    [InlineData(10f, 1)]
    [InlineData(Frame, 2)]
    [InlineData(10f, 2)]
    public void Sequence_fires_callbacks_and_parts_in_timeline_order_however_long_the_frames(float frameSeconds, int loops)
    {
        // Raised so that the ten-second frames reach the tweens uncut.
        Rt.Time.MaximumDeltaTime = 10f;
        var log = new List<string>();
        float a = 0, b = 0, c = 0;
        // On the timeline a runs from 0 to 0.5, b from 0.5 to 1 and c, joined to b, from 0.5 to
        // 0.75. The interval then moves the end to 1.25, while the inserted callback sits at 0.1
        // without shifting anything.
        var seq = Tweens.Sequence()
            .AppendCallback(() => log.Add("start"))
            .Append(Tweens.To(() => a, v => a = v, 1f, 0.5f).OnComplete(() => log.Add("a")))
            .AppendCallback(() => log.Add("after a"))
            .Append(Tweens.To(() => b, v => b = v, 1f, 0.5f).OnComplete(() => log.Add("b")))
            .Join(Tweens.To(() => c, v => c = v, 1f, 0.25f).OnComplete(() => log.Add("c")))
            .AppendInterval(0.25f)
            .AppendCallback(() => log.Add("end"))
            .InsertCallback(0.1f, () => log.Add("insert"))
            .SetLoops(loops)
            .OnComplete(() => log.Add("done"));
        Assert.Equal(1.25f, seq.Duration);

        Assert.True(Rt.StepUntil(() => !seq.IsActive, 1000, frameSeconds));

        // Sorted by time and not by the order of building: c ends at 0.75 and so reports before b
        // at 1.
        string[] play = ["start", "insert", "a", "after a", "c", "b", "end"];
        // Each loop repeats the whole play, but "done" comes once, after the last. A ten-second
        // frame covers both loops in one step and must still log them all.
        var expected = Enumerable.Repeat(play, loops).SelectMany(p => p).Append("done");
        Assert.Equal(expected, log);
        Assert.Equal((1f, 1f, 1f), (a, b, c));
        Assert.True(seq.IsComplete);
    }

    [Fact]
    public void Yoyo_sequence_drives_its_parts_alone_and_plays_them_back()
    {
        float a = 0, b = 0;
        // b fills the second half of a's second. At 1.25 seconds the play is back at 0.75, which
        // gives a 0.75 and b 0.5.
        var seq = Tweens.Sequence()
            .Append(Tweens.To(() => a, v => a = v, 1f, 1f).SetEase(EaseType.Linear))
            .Insert(0.5f, Tweens.To(() => b, v => b = v, 1f, 0.5f).SetEase(EaseType.Linear))
            .SetLoops(2, LoopType.Yoyo);

        // (a, b) every quarter second; a part updated on its own as well would run ahead
        (float, float)[] expected =
        [
            (0.25f, 0f), (0.5f, 0f), (0.75f, 0.5f), (1f, 1f),
            (0.75f, 0.5f), (0.5f, 0f), (0.25f, 0f), (0f, 0f),
        ];
        foreach (var (ea, eb) in expected)
        {
            Rt.Step(0.25f);
            Assert.Equal(ea, a, 5);
            Assert.Equal(eb, b, 5);
        }

        Assert.True(seq.IsComplete);
    }

    [Theory]
    [InlineData(LoopType.Yoyo, 2, 10f, 7.5f, 0f)]
    [InlineData(LoopType.Yoyo, 3, 10f, 7.5f, 10f)]
    [InlineData(LoopType.Restart, 2, 0f, 2.5f, 10f)]
    public void Loops_play_again_or_back_and_end_on_the_right_value(LoopType type, int loops, float atOne, float atOneAndAQuarter, float end)
    {
        var value = 0f;
        var completed = 0;
        var tween = Tweens.To(() => value, v => value = v, 10f, 1f)
            .SetEase(EaseType.Linear)
            .SetLoops(loops, type)
            .OnComplete(() => completed++);

        Rt.StepFrames(4, 0.25f);
        // Exactly on the loop boundary a yoyo stands at its far end, 10, while a restart already
        // shows the new play's 0.
        Assert.Equal(atOne, value, 5);
        Rt.Step(0.25f);
        Assert.Equal(atOneAndAQuarter, value, 5);

        // Five quarters have passed, so this stops one quarter short of the end: two more steps
        // for two loops, six for three.
        Rt.StepFrames((loops * 4) - 6, 0.25f);
        Assert.True(tween.IsActive);
        Rt.Step(0.25f);
        // An even number of yoyo plays ends at the start value, an odd number at the target.
        Assert.Equal(end, value);
        Assert.True(tween.IsComplete);
        Assert.Equal(1, completed);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Kill_stops_where_it_is_or_jumps_to_the_end(bool complete)
    {
        var value = 0f;
        var completed = 0;
        var tween = Tweens.To(() => value, v => value = v, 10f, 1f).SetEase(EaseType.Linear).OnComplete(() => completed++);
        Rt.StepFrames(2, 0.25f);

        tween.Kill(complete);
        // The second kill must do nothing; completion is still counted once at most.
        tween.Kill(complete);

        Assert.Equal(complete ? 10f : 5f, value, 5);
        Assert.Equal(complete ? 1 : 0, completed);
        Assert.False(tween.IsActive);
        Assert.Equal(complete, tween.IsComplete);
        Rt.StepFrames(4, 0.25f);
        Assert.Equal(complete ? 10f : 5f, value, 5);
        // Killed tweens have left the manager by now.
        Assert.Equal(0, Tweens.Count);
    }

    [Fact]
    public void Completing_kill_of_an_endless_yoyo_ends_the_play_under_way()
    {
        var value = 0f;
        var tween = Tweens.To(() => value, v => value = v, 10f, 1f).SetEase(EaseType.Linear).SetLoops(-1, LoopType.Yoyo);
        // After 1.25 seconds the value is 7.5 and falling.
        Rt.StepFrames(5, 0.25f); // on the way back

        tween.Kill(complete: true);

        // With no last loop to jump to, completing means the end of the current play, and a
        // backward play ends at 0.
        Assert.Equal(0f, value);
        Assert.True(tween.IsComplete);
    }

    [Fact]
    public void Killing_a_target_kills_its_tweens_and_those_of_its_transform_and_components()
    {
        var box = new SceneObject(Rt, "box");
        var meter = box.AddComponent<Meter>();
        var other = new SceneObject(Rt, "other");
        box.Transform.ScaleTo(2f, 1f);
        box.Transform.MoveTo(Vector3.One, 1f);
        // Getter and setter do not name an owner; SetTarget ties this tween to the meter and
        // through it to the box.
        Tweens.To(() => meter.Value, v => meter.Value = v, 1f, 1f).SetTarget(meter);
        var untouched = other.Transform.ScaleTo(2f, 1f);

        // Counts the scale, the move and the meter tween.
        Assert.Equal(3, Tweens.Kill(box));

        Assert.False(Tweens.IsTweening(box));
        Assert.True(untouched.IsActive);
        Rt.Step(Frame);
        // The tweens die before a frame has run, so the scale is still the one the box began with.
        Assert.Equal(Vector3.One, box.Transform.LocalScale);
        Assert.Equal(1, Tweens.Count);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Time_scale_zero_freezes_all_but_unscaled_tweens(bool unscaled)
    {
        Rt.Time.TimeScale = 0f;
        var value = 0f;
        var delayed = 0f;
        Tweens.To(() => value, v => value = v, 1f, 1f).SetEase(EaseType.Linear).SetUnscaled(unscaled);
        // Delay and duration together take exactly the two steps below, so the value reaches 1
        // only if the delay runs on unscaled time too.
        Tweens.To(() => delayed, v => delayed = v, 1f, 0.25f).SetDelay(0.25f).SetUnscaled(unscaled);

        Rt.StepFrames(2, 0.25f);

        Assert.Equal(unscaled ? 0.5f : 0f, value, 5);
        Assert.Equal(unscaled ? 1f : 0f, delayed);
    }

    [Fact]
    public void Paused_tween_holds_until_played()
    {
        var value = 0f;
        var tween = Tweens.To(() => value, v => value = v, 1f, 1f).SetEase(EaseType.Linear);
        Rt.Step(0.25f);

        tween.Pause();
        // Half a second passes while paused. Had it counted, the value would stand at 1 after the
        // next step instead of 0.5.
        Rt.StepFrames(2, 0.25f);
        Assert.Equal(0.25f, value, 5);
        Assert.True(tween.IsActive);
        Assert.False(tween.IsPlaying);

        tween.Play();
        Rt.Step(0.25f);
        Assert.Equal(0.5f, value, 5);
    }

    [Fact]
    public void From_value_shows_at_once_and_the_tween_waits_out_its_delay()
    {
        var value = 5f;
        var tween = Tweens.To(() => value, v => value = v, 1f, 0.5f).From(0f).SetDelay(0.5f).SetEase(EaseType.Linear);

        Rt.Step(0.25f);
        // The variable held 5, so 0 shows that From was written while the delay is still running.
        Assert.Equal(0f, value);
        Rt.StepFrames(2, 0.25f);
        // Of 0.75 seconds the delay takes 0.5; the remaining 0.25 is half the duration.
        Assert.Equal(0.5f, value, 5);
        Assert.Equal(0f, tween.StartValue);
    }

    [Fact]
    public void Destroyed_target_stops_its_tween_silently_and_a_sequence_goes_on_without_it()
    {
        var box = new SceneObject(Rt, "box");
        var meter = box.AddComponent<Meter>();
        var completed = 0;
        var scale = box.Transform.ScaleTo(3f, 1f).OnComplete(() => completed++);
        // The setter throws once the meter is destroyed, so a late write cannot pass unnoticed.
        var meterTween = Tweens
            .To(() => meter.Value, v => meter.Value = meter.IsDestroyed ? throw new InvalidOperationException("set after destroy") : v, 1f, 1f)
            .SetTarget(meter)
            .OnComplete(() => completed++);
        var ended = false;
        var seq = Tweens.Sequence()
            .Append(box.Transform.MoveLocalTo(Vector3.One, 0.5f))
            .AppendCallback(() => ended = true);
        Rt.Step(0.25f);

        // the object lives to the end of the frame it is destroyed in
        box.Destroy();
        Rt.Step(0.25f);
        // Noted after the step in which the object goes, as its tweens may still move it in that
        // frame.
        var scaleWhenDestroyed = box.Transform.LocalScale;
        // Two more seconds, well past the time at which the tweens would have completed.
        Rt.StepFrames(8, 0.25f);

        Assert.False(scale.IsActive);
        Assert.False(meterTween.IsActive);
        Assert.False(scale.IsComplete);
        Assert.Equal(0, completed);
        Assert.Equal(scaleWhenDestroyed, box.Transform.LocalScale);
        Assert.True(ended);
        Assert.True(seq.IsComplete);
        Assert.Equal(0, _test.Memory.Entries.Count(e => e.Level == LogLevel.Error));
    }

    [Fact]
    public void Callbacks_may_kill_and_start_tweens_during_the_update()
    {
        float a = 0, b = 0, c = 0;
        // Declared ahead so that the first tween's callback can refer to tweens created after it.
        ValueTween<float>? third = null;
        ValueTween<float>? second = null;
        Tweens.To(() => a, v => a = v, 1f, 0.25f).OnComplete(() =>
        {
            second!.Kill();
            third = Tweens.To(() => c, v => c = v, 1f, 0.5f).SetEase(EaseType.Linear);
        });
        second = Tweens.To(() => b, v => b = v, 1f, 1f);
        var selfKilling = Tweens.To(() => 0f, _ => { }, 1f, 1f);
        selfKilling.OnUpdate(() => selfKilling.Kill());

        Rt.Step(0.25f);
        // The kill lands before the second tween's turn, so b stays 0. The third starts in
        // mid-update and waits for the next frame, so c stays 0 as well.
        Assert.Equal((1f, 0f, 0f), (a, b, c));

        Rt.Step(0.25f);
        // One quarter second out of the third tween's half.
        Assert.Equal(0.5f, c, 5);
        Assert.Equal(1, Tweens.Count);
        Assert.True(third!.IsActive);
        Assert.False(selfKilling.IsActive);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(1f)]
    public void Punch_swings_around_the_start_and_settles_exactly_on_it(float elasticity)
    {
        var box = new SceneObject(Rt, "box");
        var start = new Vector3(2f);
        box.Transform.LocalScale = start;
        var punch = box.Transform.PunchScale(new Vector3(0.5f), 0.5f, vibrato: 3, elasticity: elasticity);

        var high = float.MinValue;
        var low = float.MaxValue;
        while (punch.IsActive)
        {
            Rt.Step(Frame);
            high = Math.Max(high, box.Transform.LocalScale.X);
            low = Math.Min(low, box.Transform.LocalScale.X);
        }

        Assert.True(high > 2.3f, $"high {high}");
        // Without elasticity the swing stays on the punch's side of the start value 2; with full
        // elasticity it also passes well below it.
        if (elasticity == 0f)
        {
            Assert.True(low >= 2f, $"low {low}");
        }
        else
        {
            Assert.True(low < 1.8f, $"low {low}");
        }

        Assert.Equal(start, box.Transform.LocalScale);
    }

    [Fact]
    public void Updating_running_tweens_allocates_nothing()
    {
        var box = new SceneObject(Rt, "box");
        var colour = Color.White;
        var ticks = 0;
        // Endless loops keep the tweens running throughout the measurement and include the turn
        // from one loop to the next.
        box.Transform.ScaleTo(2f, 0.3f).SetEase(EaseType.OutBack).SetLoops(-1, LoopType.Yoyo);
        box.Transform.PunchPosition(Vector3.UnitY, 0.4f).SetLoops(-1);
        Tweens.To(() => colour, v => colour = v, Color.Red, 0.5f).SetLoops(-1, LoopType.Yoyo);
        Tweens.ToAlpha(() => colour, v => colour = v, 0f, 0.7f).SetLoops(-1).OnUpdate(() => ticks++);
        var inner = new SceneObject(Rt, "inner");
        Tweens.Sequence()
            .Append(inner.Transform.MoveLocalTo(Vector3.One, 0.2f))
            .AppendCallback(() => ticks++)
            .Join(inner.Transform.ScaleTo(0.5f, 0.1f))
            .SetLoops(-1, LoopType.Yoyo);
        // One update beforehand, so that work done when a tween starts is not counted.
        Tweens.Update(Frame, Frame);

        // Counts this thread alone, so tests running in parallel do not disturb the figure.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 300; i++)
        {
            Tweens.Update(Frame, Frame);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Shows that the tweens really ran: one tick for each update gives 301 with the one
        // beforehand, and the sequence adds its own.
        Assert.True(ticks > 300);
    }

    /// <summary>
    /// A component with a plain number to tween, so that targets and destruction can be tested on
    /// something other than a transform.
    /// </summary>
    private sealed class Meter : Component
    {
        public float Value;
    }
}
