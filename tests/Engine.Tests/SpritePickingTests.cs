/*
 * Checks that picking a sprite follows its opaque pixels and not merely its quad. A tilted
 * orthographic camera looks at a picture of which one quarter is drawn; the tests project points
 * through that camera and compare SpritePicking's answers with the known quarter. Screen size,
 * camera height and picture size together fix the expected pixel numbers, so changing one of them
 * changes the others' results.
 */
using System.Numerics;

namespace Engine.Tests;

public sealed class SpritePickingTests : IDisposable
{
    private sealed class Close(float tolerance) : IEqualityComparer<float>
    {
        public bool Equals(float a, float b) => MathF.Abs(a - b) <= tolerance;

        /// <summary>
        /// Values within the tolerance count as equal and equal values must share a hash, so one
        /// constant serves for all.
        /// </summary>
        public int GetHashCode(float value) => 0;
    }

    private readonly TestRuntime _t = new();

    public SpritePickingTests()
    {
        // With a view 10 units high, 720 pixels give 72 pixels per unit.
        _t.Runtime.Screen.Width = 1280;
        _t.Runtime.Screen.Height = 720;
    }

    public void Dispose() => _t.Dispose();

    // a camera tilted down on the ground origin, its view 10 units high
    private Camera TiltedCamera()
    {
        var o = new SceneObject(_t.Runtime, "cam");
        // Ten up and ten back at 45 degrees puts the origin in the middle of the view.
        o.Transform.Position = new Vector3(0, 10, -10);
        o.Transform.EulerAngles = new Vector3(45, 0, 0);
        var camera = o.AddComponent<Camera>();
        camera.OrthographicSize = 5f;
        return camera;
    }

    // a 2 x 2 unit picture at the origin, bottom centre as its pivot: drawn only in its left half's lower half
    private SpriteRenderer Picture(bool flip = false)
    {
        var image = new ImageData(40, 40);
        // Rows count from the top, so 20 to 39 are the lower half.
        for (var y = 20; y < 40; y++)
        {
            for (var x = 0; x < 20; x++)
            {
                // Four bytes per pixel with alpha last: x 0, y 20 is byte 3203. Colour stays zero,
                // as opacity alone matters here.
                image.Pixels[(((y * 40) + x) * 4) + 3] = 255;
            }
        }

        var o = new SceneObject(_t.Runtime, "picture");
        var r = o.AddComponent<SpriteRenderer>();
        (r.Sprite, r.Size, r.Pivot, r.FlipX) = (new Sprite("half", image), new Vector2(2, 2), new Vector2(0.5f, 0), flip);
        return r;
    }

    [Theory]
    [InlineData(false, -0.5f, 0.5f, true)] // the drawn quarter
    [InlineData(false, 0.5f, 0.5f, false)] // see-through right half
    [InlineData(false, -0.5f, 1.5f, false)] // see-through upper half
    [InlineData(true, 0.5f, 0.5f, true)] // mirrored: the drawn quarter is on the right
    [InlineData(true, -0.5f, 0.5f, false)]
    [InlineData(false, -1.5f, 0.5f, false)] // beside the quad
    public void A_point_covers_a_picture_only_on_its_drawn_pixels(bool flip, float across, float up, bool covered)
    {
        var camera = TiltedCamera();
        var picture = Picture(flip);
        var t = camera.Transform;
        // Offsets run along the camera's own axes, so half a unit is 36 pixels on screen despite
        // the tilt. Across -0.5 and up 0.5 falls a quarter in from the left and a quarter up,
        // inside the drawn part.
        var world = (t.Right * across) + (t.Up * up);
        var p = camera.WorldToScreenPoint(world);

        Assert.Equal(covered, SpritePicking.Covers(picture, camera, new Vector2(p.X, p.Y)));
    }

    [Fact]
    public void The_drawn_rect_is_the_quad_trimmed_to_the_opaque_part_and_nothing_for_a_hidden_picture()
    {
        var camera = TiltedCamera();
        var picture = Picture();
        var quad = SpritePicking.QuadOnScreen(camera, Vector3.Zero, new Vector2(2, 2), new Vector2(0.5f, 0));
        Assert.Equal(144f, quad.Width, 2); // 720 pixels show 10 units
        Assert.Equal(144f, quad.Height, 2);

        var drawn = SpritePicking.DrawnRect(picture, camera)!.Value;
        // Screen y grows downwards, so the lower half starts at the quad's centre y; both sides
        // shrink from 144 to 72 pixels.
        Assert.Equal(new[] { quad.X, quad.Center.Y, quad.Width / 2, quad.Height / 2 }, new[] { drawn.X, drawn.Y, drawn.Width, drawn.Height }, new Close(0.01f));

        picture.Owner.SetActive(false);
        Assert.Null(SpritePicking.DrawnRect(picture, camera));
        // This point lies in the drawn part, so the refusal comes from the hidden owner.
        Assert.False(SpritePicking.Covers(picture, camera, drawn.Center));
    }
}
