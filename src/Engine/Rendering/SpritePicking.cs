using System.Numerics;
using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>
/// Where a camera-facing sprite shows on the screen, and whether a screen point falls on the drawn
/// part of its picture rather than on its see-through margin: a touch can then take what the player
/// sees under the finger.
/// </summary>
public static class SpritePicking
{
    /// <summary>An alpha at or below this (of 255) counts as see-through.</summary>
    public const byte SeeThrough = 24;

    // a picture's drawn part is kept at this many cells a side
    private const int MaskSide = 64;

    private static readonly ConditionalWeakTable<Sprite, Mask> Masks = new();

    /// <summary>The screen rect (pixels, origin at the top left) of a camera-facing quad of a world size whose pivot stands at a world point.</summary>
    public static UiBounds QuadOnScreen(Camera camera, Vector3 position, Vector2 size, Vector2 pivot)
    {
        ArgumentNullException.ThrowIfNull(camera);
        var t = camera.Transform;
        var right = t.Right * size.X;
        var up = t.Up * size.Y;
        var corner = position - (right * pivot.X) - (up * pivot.Y);
        var a = camera.WorldToScreenPoint(corner);
        var b = camera.WorldToScreenPoint(corner + right + up);
        return UiBounds.FromCorners(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y));
    }

    /// <summary>The world size a renderer draws its picture at, as the backend draws it.</summary>
    public static Vector2 DrawnSize(SpriteRenderer renderer)
    {
        ArgumentNullException.ThrowIfNull(renderer);
        var scale = renderer.Transform.LossyScale;
        return renderer.WorldSize * new Vector2(MathF.Abs(scale.X), MathF.Abs(scale.Y));
    }

    /// <summary>
    /// The screen rect of the drawn part of a picture on a camera-facing quad (the quad trimmed to the
    /// picture's opaque pixels); the whole quad for a picture without pixels.
    /// </summary>
    public static UiBounds DrawnRect(Camera camera, Sprite? sprite, Vector3 position, Vector2 size, Vector2 pivot, bool flipX = false)
    {
        var quad = QuadOnScreen(camera, position, size, pivot);
        if (sprite == null || MaskOf(sprite) is not { } mask)
        {
            return quad;
        }

        if (mask.Empty)
        {
            return new UiBounds(quad.Center.X, quad.Center.Y, 0, 0);
        }

        var (left, right) = flipX ? (1f - mask.Right, 1f - mask.Left) : (mask.Left, mask.Right);
        return new UiBounds(quad.X + (quad.Width * left), quad.Y + (quad.Height * mask.Top), quad.Width * (right - left), quad.Height * (mask.Bottom - mask.Top));
    }

    /// <summary>The screen rect of what a renderer draws; null when it draws nothing a touch could meet (off, no picture, or lying flat).</summary>
    public static UiBounds? DrawnRect(SpriteRenderer renderer, Camera camera)
    {
        ArgumentNullException.ThrowIfNull(renderer);
        if (!renderer.IsActiveAndEnabled || renderer.Sprite == null || !renderer.Billboard || renderer.Color.A <= 0f)
        {
            return null;
        }

        return DrawnRect(camera, renderer.Sprite, renderer.Transform.Position, DrawnSize(renderer), renderer.Pivot, renderer.FlipX);
    }

    /// <summary>Whether a screen point falls on a drawn pixel of what the renderer shows.</summary>
    public static bool Covers(SpriteRenderer renderer, Camera camera, Vector2 screenPoint)
    {
        ArgumentNullException.ThrowIfNull(renderer);
        ArgumentNullException.ThrowIfNull(camera);
        if (!renderer.IsActiveAndEnabled || renderer.Sprite is not { } sprite || !renderer.Billboard || renderer.Color.A <= 0f)
        {
            return false;
        }

        var quad = QuadOnScreen(camera, renderer.Transform.Position, DrawnSize(renderer), renderer.Pivot);
        if (!quad.Contains(screenPoint) || quad.Width <= 0 || quad.Height <= 0)
        {
            return false;
        }

        var u = (screenPoint.X - quad.X) / quad.Width;
        var v = (screenPoint.Y - quad.Y) / quad.Height;
        if (renderer.FlipX)
        {
            u = 1f - u;
        }

        return MaskOf(sprite) is not { } mask || mask.IsDrawn(u, v);
    }

    // the coarse mask of a picture's drawn pixels, made once; null for a picture without pixels
    private static Mask? MaskOf(Sprite sprite)
    {
        if (Masks.TryGetValue(sprite, out var known))
        {
            return known;
        }

        if (!sprite.HasPixels)
        {
            return null;
        }

        // pixels a backend had let go of are drawn again for the mask, then let go once more
        var hadPixels = sprite.PixelsReady;
        var pixels = sprite.GetPixels();
        if (pixels == null)
        {
            return null;
        }

        var mask = new Mask(pixels);
        if (!hadPixels)
        {
            sprite.ReleasePixels();
        }

        Masks.AddOrUpdate(sprite, mask);
        return mask;
    }

    private sealed class Mask
    {
        private readonly bool[] _drawn = new bool[MaskSide * MaskSide];

        public Mask(ImageData image)
        {
            // a cell is drawn when any pixel of the block it covers is (a small picture's pixel spans several cells)
            int minX = MaskSide, minY = MaskSide, maxX = -1, maxY = -1;
            var (w, h, pixels) = (image.Width, image.Height, image.Pixels);
            for (var my = 0; my < MaskSide; my++)
            {
                var y0 = my * h / MaskSide;
                var y1 = Math.Max(y0 + 1, (my + 1) * h / MaskSide);
                for (var mx = 0; mx < MaskSide; mx++)
                {
                    var x0 = mx * w / MaskSide;
                    var x1 = Math.Max(x0 + 1, (mx + 1) * w / MaskSide);
                    if (!AnyDrawn(pixels, w, x0, x1, y0, y1))
                    {
                        continue;
                    }

                    _drawn[(my * MaskSide) + mx] = true;
                    (minX, minY, maxX, maxY) = (Math.Min(minX, mx), Math.Min(minY, my), Math.Max(maxX, mx), Math.Max(maxY, my));
                }
            }

            Empty = maxX < 0;
            if (!Empty)
            {
                (Left, Top, Right, Bottom) = (minX / (float)MaskSide, minY / (float)MaskSide, (maxX + 1) / (float)MaskSide, (maxY + 1) / (float)MaskSide);
            }
        }

        public bool Empty { get; }

        // the drawn part's bounds as fractions of the picture, from the left and from the top
        public float Left { get; }

        public float Top { get; }

        public float Right { get; } = 1f;

        public float Bottom { get; } = 1f;

        private static bool AnyDrawn(byte[] pixels, int width, int x0, int x1, int y0, int y1)
        {
            for (var y = y0; y < y1; y++)
            {
                for (var x = x0; x < x1; x++)
                {
                    if (pixels[(((y * width) + x) * 4) + 3] > SeeThrough)
                    {
                        return true;
                    }
                }
            }

            return false;
        }

        // u from the left, v from the top, both 0 to 1
        public bool IsDrawn(float u, float v)
        {
            var x = Math.Clamp((int)(u * MaskSide), 0, MaskSide - 1);
            var y = Math.Clamp((int)(v * MaskSide), 0, MaskSide - 1);
            return _drawn[(y * MaskSide) + x];
        }
    }
}
