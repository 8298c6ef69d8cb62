/*
 * Checks small interface effects by running them in real frames and sampling what they write. The
 * glint, light and colour tests share the Run helper and look at values at chosen moments of a
 * cycle. The bubble tests build a small canvas by hand, one to see when the hero bubble is removed
 * and one to measure the text frame of each bubble shape.
 */
using Engine;
using Game.Core;

namespace Game.Tests;

public sealed class InterfaceEffectsTests : IDisposable
{
    private const float Frame = 1 / 60f;
    private readonly GameTestRuntime game = new();

    public void Dispose()
    {
        // The animation is held in a static field, so it is dropped here to keep the next test
        // from finding one that belongs to a disposed runtime.
        GlintSlider.animationSlider = null;
        game.Dispose();
    }

    private void Run(float seconds, Action<float> each)
    {
        // The callback runs after each step, so it sees that frame's result. Time adds up in
        // floats and may be a frame off, which is why the checks avoid the exact moments of
        // change.
        for (var t = 0f; t < seconds; t += Frame)
        {
            game.Runtime.Step(Frame);
            each(t);
        }
    }

    [Fact]
    public void A_glint_sweeps_in_its_speed_then_hides_for_twice_that_and_sweeps_again()
    {
        var glint = new SceneObject(game.Runtime, "Glint").AddComponent<GlintSlider>();
        glint.speed = 1f;
        glint.shineWidh = 0.3f;
        var material = glint.material = new EffectMaterial();

        // Half a second into a one-second sweep: the glint is visible and its location is
        // somewhere between the ends.
        Run(0.5f, _ => { });
        Assert.Equal(0.3f, material.GetFloat("_ShineWidth"));
        Assert.InRange(material.GetFloat("_ShineLocation"), 0.05f, 0.99f);

        // Now at 1.5 seconds, inside the hidden stretch from 1 to 3. A width of zero is what hides
        // the glint.
        Run(1f, _ => { });
        Assert.Equal(0f, material.GetFloat("_ShineWidth"));

        // the second sweep starts at three seconds
        Run(1.7f, _ => { });
        Assert.Equal(0.3f, material.GetFloat("_ShineWidth"));
        Assert.True(GlintSlider.animationSlider!.IsPlaying);
    }

    [Fact]
    public void A_light_swells_and_fades_within_its_range_four_seconds_a_cycle()
    {
        var o = new SceneObject(game.Runtime, "Light");
        var light = o.AddComponent<EffectLight>();
        var slider = o.AddComponent<LightSlider>();
        slider.minIntesity = 0.5f;
        slider.maxIntensity = 1.5f;
        slider.speed = 2f;

        // The extremes start on the wrong side of each other, so the first sample replaces both.
        // Nine seconds cover two whole cycles of 2 seconds up and 2 down.
        var max = 0f;
        var min = float.MaxValue;
        Run(9f, _ =>
        {
            max = Math.Max(max, light.intensity);
            min = Math.Min(min, light.intensity);
        });

        Assert.InRange(min, 0.5f, 0.55f);
        Assert.InRange(max, 1.45f, 1.5f);

        // ten seconds is two and a half cycles: at the top
        Run(1f, _ => { });
        Assert.InRange(light.intensity, 1.4f, 1.5f);
    }

    [Fact]
    public void A_mesh_colour_pulses_to_its_target_and_back_to_white_on_its_own_material()
    {
        var o = new SceneObject(game.Runtime, "Mesh");
        var mesh = o.AddComponent<MeshRenderer>();
        var shared = new EffectMaterial();
        var pulse = o.AddComponent<ChangeColorMaterial>();
        pulse.thisMaterial = shared;
        pulse.targetColor = Color.Red;
        pulse.speed = 1f;

        Run(1f, _ => { });
        // Green tells the two colours apart, since it is 1 in white and 0 in red while the red
        // channel is 1 in both. It is 0 after one second, 1 after two and near 0 again after
        // three.
        Assert.Equal(0f, pulse.thisMaterial!.GetColor("_Color").G, 1);
        Assert.Equal(mesh.Color, pulse.thisMaterial.GetColor("_Color"));
        // The pulse must work on its own copy, or every object using the shared material would
        // change colour with it.
        Assert.NotSame(shared, pulse.thisMaterial);

        Run(1f, _ => { });
        Assert.Equal(1f, pulse.thisMaterial.GetColor("_Color").G, 1);
        Run(1f, _ => { });
        Assert.InRange(pulse.currentColor.G, 0f, 0.15f);
    }

    private BubbleSpriteController HeroBubble(int tutorialStep, bool battleEnded = false)
    {
        var context = new SceneObject(game.Runtime, "GameManager").AddComponent<GameManager>();
        context.currentTutorial = tutorialStep;
        GameManager.isEndBattle = battleEnded;
        // Eight lines, so that index 7, the text expected in the bubble, exists.
        GameManager.arrowText = Enumerable.Range(0, 8).Select(i => "line " + i).ToArray();
        // The bubble is a child of the arrow's button, and it is that button which the test
        // presses to dismiss it.
        var arrow = Ui.CreateButton(Ui.CreateCanvas("Canvas").Owner, "Arrow", string.Empty);
        var bubble = Ui.CreateImage(arrow.Owner, "Bubble").AddComponent<BubbleSpriteController>();
        bubble.isHero = true;
        bubble.messageHero = Ui.CreateText(bubble.Owner, "Text", string.Empty);
        return bubble;
    }

    [Theory]
    [InlineData(4, false, false)]
    [InlineData(3, true, false)]
    [InlineData(3, false, true)]
    public void The_hero_bubble_stays_only_early_in_the_tutorial_and_before_a_battle_ended(int step, bool battleEnded, bool stays)
    {
        var bubble = HeroBubble(step, battleEnded);
        game.Runtime.StepFrames(2);
        Assert.Equal(stays, !bubble.Owner.IsDestroyed);
        // Static, so it is put back for later tests; the bubble has already decided by now.
        GameManager.isEndBattle = false;
        if (stays)
        {
            Assert.Equal("line 7", bubble.messageHero!.Text);
            Assert.Equal(1, bubble.bubblePlayCount);
            UiTestInput.Press(bubble.Owner.Parent!.GetComponent<UiButton>()!);
            game.Runtime.StepFrames(1);
            Assert.True(bubble.Owner.IsDestroyed); // a click on the arrow takes it away
        }
    }

    [Theory]
    [InlineData(1, 10f, 34f, 20f, 18f)]
    [InlineData(2, 8f, 25f, 14f, 22f)]
    public void Each_bubble_shape_insets_its_text_frame(int shape, float left, float bottom, float right, float top)
    {
        var bubble = Ui.CreateImage(Ui.CreateCanvas("Canvas").Owner, "Bubble", size: new System.Numerics.Vector2(300, 200)).AddComponent<BubbleSpriteController>();
        bubble.bubbleImage = bubble.GetComponent<UiImage>();
        var shapes = Enumerable.Range(0, 3).Select(i => new Sprite("bubble" + i, 4, 4)).ToArray();
        bubble.bubbleSprite = shapes;
        // The tail goes in before the frame, making the frame the second child. No field points to
        // the frame, so it has to be found through the hierarchy and this order should be kept.
        Ui.CreateImage(bubble.Owner, "Tail");
        var frame = Ui.CreateRect(bubble.Owner, "Frame");

        bubble.BubbleChange(shape);

        Assert.Same(shapes[shape], bubble.bubbleImage!.Sprite);
        var box = frame.GetCanvasRect();
        var outer = bubble.GetComponent<UiRect>()!.GetCanvasRect();
        // The insets are taken from the bubble's outer edges. Shape 1 leaves 300 - 10 - 20 = 270
        // by 200 - 34 - 18 = 148 for the text, and shape 2 leaves 278 by 153.
        Assert.Equal((left, bottom, right, top), (box.Min.X - outer.Min.X, box.Min.Y - outer.Min.Y, outer.Max.X - box.Max.X, outer.Max.Y - box.Max.Y));
    }
}
