/*
 * Tests how a Sprite gives up its pixels and gets them back. Counting the calls of the drawing
 * function shows whether pixels were drawn anew or reused, and a gate holds one drawing open so
 * that its unfinished state can be observed.
 */
namespace Engine.Tests;

/// <summary>A backend that keeps its own copy lets a sprite's pixels go; only pixels the sprite can draw again go.</summary>
public sealed class SpritePixelsTests
{
    [Fact]
    public void Drawn_pixels_go_and_come_back_alike_while_given_pixels_stay()
    {
        var draws = 0;
        var drawn = new Sprite("drawn", 2, 2, () =>
        {
            draws++;
            var image = new ImageData(2, 2);
            // A byte that is not zero, so a blank image would fail the later comparison.
            image.Pixels[5] = 200;
            return image;
        });
        // Nothing is drawn yet, so there is nothing to release.
        Assert.Equal(0, drawn.ReleasePixels());

        var first = drawn.GetPixels()!;
        // The result is the bytes let go: 2 x 2 pixels of 4 bytes.
        Assert.Equal(16, drawn.ReleasePixels());
        Assert.Equal(0, drawn.ReleasePixels());
        var again = drawn.GetPixels()!;
        Assert.Equal(2, draws);
        Assert.NotSame(first, again);
        Assert.Equal(first.Pixels, again.Pixels);

        // pixels put in from outside cannot be drawn again: they stay, whether given or replaced
        var given = new Sprite("given", new ImageData(1, 1));
        Assert.Equal(0, given.ReleasePixels());
        Assert.NotNull(given.GetPixels());
        var replacement = new ImageData(2, 2);
        drawn.ReplacePixels(replacement);
        Assert.Equal(0, drawn.ReleasePixels());
        Assert.Same(replacement, drawn.GetPixels());
        Assert.Equal(2, draws);
    }

    [Fact]
    public void Pixels_prepared_away_from_the_caller_arrive_once_and_a_failed_drawing_shows_its_fault_to_the_caller()
    {
        var draws = 0;
        using var gate = new ManualResetEventSlim();
        var slow = new Sprite("slow", 1, 1, () =>
        {
            Interlocked.Increment(ref draws);
            // Keeps the drawing unfinished during both calls below; the timeout stops a failing
            // test from hanging.
            gate.Wait(TimeSpan.FromSeconds(10));
            return new ImageData(1, 1);
        });

        Assert.False(slow.PreparePixels());
        Assert.False(slow.PreparePixels());
        // Must open before GetPixels, which needs the finished drawing.
        gate.Set();
        Assert.NotNull(slow.GetPixels());
        Assert.True(slow.PreparePixels());
        Assert.Equal(1, draws);

        var broken = new Sprite("broken", 1, 1, () => throw new InvalidOperationException("no picture"));
        Assert.False(broken.PreparePixels());
        Assert.Throws<InvalidOperationException>(() =>
        {
            // The fault surfaces in whichever call first finds the drawing failed, so the test
            // polls, up to 1000 times.
            for (var i = 0; i < 1000; i++)
            {
                broken.PreparePixels();
                Thread.Sleep(1);
            }
        });
    }
}
