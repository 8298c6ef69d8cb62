using Engine.RaylibBackend;

namespace App.Tests;

/// <summary>The frame rate an idle window asks for, frame by frame: full while the player is at it, lower once idle, lower still away.</summary>
public sealed class FrameRestTests
{
    // each step: seconds since the start, input this frame, focused, busy (a battle), the rate asked for
    public static TheoryData<string, (double At, bool Input, bool Focused, bool Busy, int Fps)[]> Runs => new()
    {
        { "rests after three idle seconds, back at once on input", [(0, false, true, false, 60), (2.9, false, true, false, 60), (3.1, false, true, false, FrameRest.RestingFps), (10, true, true, false, 60), (12, false, true, false, 60), (13.2, false, true, false, FrameRest.RestingFps)] },
        { "lower still without the focus, and focus coming back wakes it", [(0, false, false, false, 60), (3.5, false, false, false, FrameRest.AwayFps), (4, false, true, false, 60), (7.5, false, true, false, FrameRest.RestingFps)] },
        { "a battle keeps the full rate, and rests once it is over", [(0, false, true, true, 60), (30, false, true, true, 60), (31, false, true, false, 60), (34.5, false, true, false, FrameRest.RestingFps)] },
        { "held input keeps it awake", [(0, true, true, false, 60), (5, true, true, false, 60), (7.9, false, true, false, 60), (8.1, false, true, false, FrameRest.RestingFps)] },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void The_rate_follows_the_player(string run, (double At, bool Input, bool Focused, bool Busy, int Fps)[] steps)
    {
        var rest = new FrameRest(60);
        foreach (var (at, input, focused, busy, fps) in steps)
        {
            Assert.True(fps == rest.Next(input, focused, busy, at), $"{run}: at {at} s");
        }
    }

    [Fact]
    public void A_window_asking_for_fewer_frames_than_the_rest_keeps_its_own()
    {
        var rest = new FrameRest(12);
        rest.Next(false, true, false, 0);
        Assert.Equal(12, rest.Next(false, true, false, 10));
        Assert.Equal(FrameRest.AwayFps, rest.Next(false, false, false, 11));
    }
}
