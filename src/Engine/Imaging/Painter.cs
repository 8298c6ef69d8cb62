/*
 * Rasterises signed-distance shapes into an RGBA byte image. Fill, Stroke, Outline and DropShadow
 * go through Cover, which turns the request into distance limits and walks the shape's pixel box
 * in blocks; CoverRegion skips, fills or splits each block and CoverBlock shades the pixels.
 * FillLit takes the same route through LitRegion, laying several layers per pixel. Sample points
 * go back to drawing units through the inverse transform, and distances are scaled to pixels.
 * Apart from Clear, drawing ends in BlendAt, so later calls paint over earlier ones. Each draw
 * reads the transform in force at that moment, so set it first.
 */
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Engine.Imaging;

/// <summary>
/// Draws anti-aliased shapes into an image with source-over blending. Coverage comes from each
/// shape's signed distance, so edges are smooth at any size without supersampling.
/// Shapes are given in drawing units, mapped to pixels by <see cref="Transform"/>.
/// </summary>
public sealed class Painter
{
    /// <summary>
    /// Transforms put aside by PushTransform, the latest on top.
    /// </summary>
    private readonly Stack<Matrix3x2> _saved = new();
    private Matrix3x2 _transform = Matrix3x2.Identity;
    /// <summary>
    /// Pixels back to drawing units, where shapes and brushes are evaluated. The Transform setter
    /// keeps it and _scale in step with _transform, so do not assign these fields on their own.
    /// </summary>
    private Matrix3x2 _inverse = Matrix3x2.Identity;
    /// <summary>
    /// Pixels per drawing unit; shape distances are multiplied by it so that edge ramps are
    /// measured in pixels.
    /// </summary>
    private float _scale = 1f;

    public Painter(ImageData image)
    {
        Image = image ?? throw new ArgumentNullException(nameof(image));
    }

    public Painter(int width, int height)
        : this(new ImageData(width, height))
    {
    }

    public ImageData Image { get; }

    public int Width => Image.Width;

    public int Height => Image.Height;

    /// <summary>Drawing units to pixels. Keep it a similarity (no skew) so distances stay true.</summary>
    public Matrix3x2 Transform
    {
        get => _transform;
        set
        {
            // Inverted before any field changes, so a rejected value leaves the old transform,
            // inverse and scale in force.
            if (!Matrix3x2.Invert(value, out var inverse))
            {
                throw new ArgumentException("The transform cannot be undone.", nameof(value));
            }

            _transform = value;
            _inverse = inverse;
            // The determinant is the area scale, so its root is the length scale: a scale of 2 has
            // determinant 4 and gives 2. Abs is there for mirroring, whose determinant is
            // negative.
            _scale = MathF.Sqrt(MathF.Abs(value.GetDeterminant()));
        }
    }

    /// <summary>Applies a local transform on top of the current one until the matching <see cref="PopTransform"/>.</summary>
    public void PushTransform(Matrix3x2 local)
    {
        _saved.Push(_transform);
        // Points are row vectors, so the local transform acts first and the current one after it.
        // Pushing a move of (10, 0) onto a scale of 2 shifts drawing by 20 pixels.
        Transform = local * _transform;
    }

    /// <summary>
    /// With nothing saved this resets to the identity instead of throwing, which also drops a
    /// transform assigned directly.
    /// </summary>
    public void PopTransform() => Transform = _saved.Count > 0 ? _saved.Pop() : Matrix3x2.Identity;

    /// <summary>
    /// Overwrites all four channels without blending, so it can also bring pixels back to
    /// transparent; the transform plays no part.
    /// </summary>
    public void Clear(Color color)
    {
        var (r, g, b, a) = color.ToBytes();
        var px = Image.Pixels;
        for (var i = 0; i < px.Length; i += 4)
        {
            px[i] = r;
            px[i + 1] = g;
            px[i + 2] = b;
            px[i + 3] = a;
        }
    }

    public void Fill(Shape shape, Brush brush, float opacity = 1f) => Cover(shape, brush, Mode.Fill, 0f, 0f, opacity);

    /// <summary>A band of the given width centred on the shape's edge.</summary>
    public void Stroke(Shape shape, float width, Brush brush, float opacity = 1f) => Cover(shape, brush, Mode.Band, -width / 2f, width / 2f, opacity);

    /// <summary>A band of the given width just outside the shape's edge.</summary>
    public void Outline(Shape shape, float width, Brush brush, float opacity = 1f) => Cover(shape, brush, Mode.Band, 0f, width, opacity);

    /// <summary>The shape filled over a slightly larger copy of itself in the outline colour.</summary>
    public void FillOutlined(Shape shape, Brush fill, Color outline, float outlineWidth)
    {
        // The larger copy must come first: the fill then hides its middle and leaves only the
        // border. A translucent fill lets the outline colour show through.
        Fill(shape.Offset(outlineWidth), outline);
        Fill(shape, fill);
    }

    /// <summary>
    /// The cartoon part in one pass: an outline band outside the shape, the fill, a light rim along
    /// edges that face up and a shade along edges that face down, each rim the given depth.
    /// </summary>
    public void FillLit(Shape shape, Brush fill, Color outline, float outlineWidth, Color topLight, Color bottomShade, float rimDepth)
    {
        ArgumentNullException.ThrowIfNull(shape);
        ArgumentNullException.ThrowIfNull(fill);
        var box = shape.Bounds;
        if (box.IsEmpty)
        {
            return;
        }

        // The box grows in drawing units and only then maps to pixels; the context below takes the
        // outline already scaled to pixels.
        box = box.Grow(MathF.Max(outlineWidth, 0f)).Transform(_transform);
        // One spare pixel on each side leaves room for the half-pixel edge ramp, and clamping to
        // the image keeps later writes in range. A shape wholly outside gives a first index above
        // the last, so the loops do not run.
        var x0 = Math.Max(0, (int)MathF.Floor(box.MinX) - 1);
        var y0 = Math.Max(0, (int)MathF.Floor(box.MinY) - 1);
        var x1 = Math.Min(Width - 1, (int)MathF.Ceiling(box.MaxX) + 1);
        var y1 = Math.Min(Height - 1, (int)MathF.Ceiling(box.MaxY) + 1);
        // The last two arguments are the shifts that find the rims, in drawing units. The shade
        // looks 1.2 times as far as the light: a depth of 2 tests 2 units above a point and 2.4
        // units below it.
        var lit = new LitContext(shape, fill, outline, MathF.Max(outlineWidth, 0f) * _scale, topLight, bottomShade, new Vector2(0, rimDepth), new Vector2(0, -rimDepth * 1.2f));
        for (var by = y0; by <= y1; by += 16)
        {
            for (var bx = x0; bx <= x1; bx += 16)
            {
                LitRegion(ref lit, bx, by, Math.Min(16, x1 - bx + 1), Math.Min(16, y1 - by + 1));
            }
        }
    }

    /// <summary>A soft copy of the shape, moved by the offset, with edges blurred over the given width.</summary>
    public void DropShadow(Shape shape, Vector2 offset, float blur, Color color) =>
        Cover(shape.Translated(offset.X, offset.Y), color, Mode.Soft, MathF.Max(blur, 0.01f), 0f, 1f);

    public void FillRect(float x, float y, float width, float height, Brush brush) => Fill(Shape.Rect(x, y, width, height), brush);

    public void FillRoundedRect(float x, float y, float width, float height, float radius, Brush brush) =>
        Fill(Shape.RoundedRect(x, y, width, height, radius), brush);

    public void FillCircle(float cx, float cy, float radius, Brush brush) => Fill(Shape.Circle(cx, cy, radius), brush);

    public void FillEllipse(float cx, float cy, float rx, float ry, Brush brush) => Fill(Shape.Ellipse(cx, cy, rx, ry), brush);

    public void FillPolygon(IReadOnlyList<Vector2> points, Brush brush, FillRule rule = FillRule.NonZero) => Fill(Shape.Polygon(points, rule), brush);

    public void DrawLine(Vector2 a, Vector2 b, float width, Brush brush) => Fill(Shape.Line(a, b, width), brush);

    public void DrawArc(Vector2 center, float radius, float startAngle, float sweep, float width, Brush brush) =>
        Fill(Shape.Arc(center, radius, startAngle, sweep, width), brush);

    /// <summary>Copies an image over this one at a pixel position, blending source-over; the transform is not used.</summary>
    public void DrawImage(ImageData source, int x, int y, float opacity = 1f)
    {
        ArgumentNullException.ThrowIfNull(source);
        var src = source.Pixels;
        for (var sy = 0; sy < source.Height; sy++)
        {
            // Rows and columns that fall outside are dropped one by one, so the position may be
            // negative: with x = -5, source columns 0 to 4 are left out.
            var dy = y + sy;
            if (dy < 0 || dy >= Height)
            {
                continue;
            }

            for (var sx = 0; sx < source.Width; sx++)
            {
                var dx = x + sx;
                if (dx < 0 || dx >= Width)
                {
                    continue;
                }

                var i = ((sy * source.Width) + sx) * 4;
                if (src[i + 3] == 0)
                {
                    continue;
                }

                // BlendAt takes channels from 0 to 1, hence the division by 255; opacity scales
                // the alpha alone because the colour is not premultiplied.
                BlendAt(((dy * Width) + dx) * 4, src[i] / 255f, src[i + 1] / 255f, src[i + 2] / 255f, src[i + 3] / 255f * opacity);
            }
        }
    }

    /// <summary>
    /// Expects x from 0 to Width - 1 and y from 0 to Height - 1; BlendPixel, in contrast, ignores
    /// positions outside.
    /// </summary>
    public Color GetPixel(int x, int y)
    {
        var i = ((y * Width) + x) * 4;
        var p = Image.Pixels;
        return Color.FromBytes(p[i], p[i + 1], p[i + 2], p[i + 3]);
    }

    /// <summary>Blends a colour over one pixel, its alpha scaled by the coverage.</summary>
    public void BlendPixel(int x, int y, Color color, float coverage = 1f)
    {
        // A negative number cast to uint becomes huge, so one comparison checks both ends of the
        // range.
        if ((uint)x < (uint)Width && (uint)y < (uint)Height)
        {
            BlendAt(((y * Width) + x) * 4, color.R, color.G, color.B, color.A * coverage);
        }
    }

    /// <summary>Porter-Duff "source over" for straight (not premultiplied) alpha.</summary>
    public static Color SourceOver(Color source, Color destination)
    {
        var sa = source.A;
        // The destination keeps only what the source lets through. Alpha 0.5 over alpha 0.5 gives
        // da = 0.25 and a = 0.75, so a channel of 1 over 0 becomes 0.5 / 0.75, about 0.67.
        var da = destination.A * (1f - sa);
        var a = sa + da;
        // Two fully transparent colours would otherwise divide by zero below.
        if (a <= 0f)
        {
            return Color.Clear;
        }

        return new Color(
            ((source.R * sa) + (destination.R * da)) / a,
            ((source.G * sa) + (destination.G * da)) / a,
            ((source.B * sa) + (destination.B * da)) / a,
            a);
    }

    /// <summary>
    /// How distance becomes coverage: Fill paints the inside, Band paints between two distances,
    /// and Soft fades across the edge.
    /// </summary>
    private enum Mode
    {
        Fill,
        Band,
        Soft,
    }

    /// <summary>
    /// Shared entry for the single-brush shapes. For Band, p0 and p1 are the inner and outer
    /// distances from the edge; for Soft, p0 is the blur; Fill uses neither. They arrive in drawing
    /// units.
    /// </summary>
    private void Cover(Shape shape, Brush brush, Mode mode, float p0, float p1, float opacity)
    {
        ArgumentNullException.ThrowIfNull(shape);
        ArgumentNullException.ThrowIfNull(brush);
        // How far paint may land outside the shape's own bounds. Without it the outer part of a
        // band or shadow would be cut off at the box.
        var reach = mode switch
        {
            Mode.Band => MathF.Max(p1, 0f),
            Mode.Soft => p0,
            _ => 0f,
        };
        var box = shape.Bounds;
        if (box.IsEmpty || opacity <= 0f)
        {
            return;
        }

        box = box.Grow(reach).Transform(_transform);
        var x0 = Math.Max(0, (int)MathF.Floor(box.MinX) - 1);
        var y0 = Math.Max(0, (int)MathF.Floor(box.MinY) - 1);
        var x1 = Math.Min(Width - 1, (int)MathF.Ceiling(box.MaxX) + 1);
        var y1 = Math.Min(Height - 1, (int)MathF.Ceiling(box.MaxY) + 1);
        if (x0 > x1 || y0 > y1)
        {
            return;
        }

        // Coverage as a function of the pixel-space distance d: zero at or beyond the empty
        // limits, one inside the full range, a one-pixel ramp between.
        float emptyAbove, emptyBelow, fullFrom, fullTo;
        switch (mode)
        {
            // The ramp is 0.5 - d, so a pixel centred on the edge is half covered. There is no
            // lower limit, as everything deeper inside is full.
            case Mode.Fill:
                (emptyBelow, emptyAbove, fullFrom, fullTo) = (float.NegativeInfinity, 0.5f, float.NegativeInfinity, -0.5f);
                break;
            // A stroke 4 units wide at scale 2 runs from -4 to 4 pixels: empty beyond 4.5 either
            // way, full within 3.5. For a band of one pixel or less the full range is empty or a
            // single point, so no block is taken whole and CoverBlock works out its fainter
            // coverage.
            case Mode.Band:
                var lo = p0 * _scale;
                var hi = p1 * _scale;
                (emptyBelow, emptyAbove, fullFrom, fullTo) = (lo - 0.5f, hi + 0.5f, lo + 0.5f, hi - 0.5f);
                break;
            // The fade spans the blur distance on both sides of the edge, so only points deeper
            // than the blur are full.
            default:
                var blur = p0 * _scale;
                (emptyBelow, emptyAbove, fullFrom, fullTo) = (float.NegativeInfinity, blur, float.NegativeInfinity, -blur);
                break;
        }

        // From here on p0 and p1 are in pixels, matching the scaled distances they are compared
        // with.
        var ctx = new CoverContext(shape, brush, mode, p0 * _scale, p1 * _scale, opacity);

        // Blocks start at 16 pixels a side; those at the right and bottom shrink to end exactly at
        // x1 and y1, so no pixel is blended twice.
        for (var by = y0; by <= y1; by += 16)
        {
            for (var bx = x0; bx <= x1; bx += 16)
            {
                CoverRegion(ref ctx, bx, by, Math.Min(16, x1 - bx + 1), Math.Min(16, y1 - by + 1), emptyBelow, emptyAbove, fullFrom, fullTo);
            }
        }
    }

    /// <summary>
    /// Skips or fills a block whole when its centre is far enough from the edge, else splits it.
    /// Distances change at most a pixel per pixel; the extra margin covers approximate shapes.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void CoverRegion(ref CoverContext ctx, int bx, int by, int bw, int bh, float emptyBelow, float emptyAbove, float fullFrom, float fullTo)
    {
        var centre = Vector2.Transform(new Vector2(bx + (bw / 2f), by + (bh / 2f)), _inverse);
        var dc = ctx.Shape.Distance(centre) * _scale;
        // Half the block's diagonal, widened by half, plus half a pixel. A 16 by 16 block gives
        // about 17.5, so a Fill block is skipped when its centre is 18 pixels outside and painted
        // whole when it is 18 pixels inside.
        var margin = (MathF.Sqrt((bw * bw) + (bh * bh)) * 0.5f * 1.5f) + 0.5f;
        if (dc - margin >= emptyAbove || dc + margin <= emptyBelow)
        {
            return;
        }

        if (dc - margin >= fullFrom && dc + margin <= fullTo)
        {
            CoverBlock(ref ctx, bx, by, bw, bh, full: true);
            return;
        }

        // Small enough that testing each pixel replaces further splitting.
        if (bw <= 4 || bh <= 4)
        {
            CoverBlock(ref ctx, bx, by, bw, bh, full: false);
            return;
        }

        // The second half takes the remainder, so odd sizes leave no gap: 7 splits into 3 and 4.
        var hw = bw / 2;
        var hh = bh / 2;
        CoverRegion(ref ctx, bx, by, hw, hh, emptyBelow, emptyAbove, fullFrom, fullTo);
        CoverRegion(ref ctx, bx + hw, by, bw - hw, hh, emptyBelow, emptyAbove, fullFrom, fullTo);
        CoverRegion(ref ctx, bx, by + hh, hw, bh - hh, emptyBelow, emptyAbove, fullFrom, fullTo);
        CoverRegion(ref ctx, bx + hw, by + hh, bw - hw, bh - hh, emptyBelow, emptyAbove, fullFrom, fullTo);
    }

    /// <summary>
    /// Values FillLit works out once per shape. OutlinePx is in pixels, but Up and Down stay in
    /// drawing units because they are subtracted from sample points before the distance is scaled.
    /// </summary>
    private readonly struct LitContext(Shape shape, Brush fill, Color outline, float outlinePx, Color top, Color bottom, Vector2 up, Vector2 down)
    {
        public readonly Shape Shape = shape;
        public readonly Brush Fill = fill;
        /// <summary>
        /// Set when the brush is one flat colour, which saves evaluating it at each pixel.
        /// </summary>
        public readonly Color? Solid = fill.Solid;
        public readonly Color Outline = outline;
        public readonly float OutlinePx = outlinePx;
        public readonly Color Top = top;
        public readonly Color Bottom = bottom;
        public readonly Vector2 Up = up;
        public readonly Vector2 Down = down;
    }

    /// <summary>
    /// Works like CoverRegion, but decides and shades in one method because a pixel may receive
    /// outline, fill, light and shade in turn.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void LitRegion(ref LitContext ctx, int bx, int by, int bw, int bh)
    {
        var centre = Vector2.Transform(new Vector2(bx + (bw / 2f), by + (bh / 2f)), _inverse);
        var d = ctx.Shape.Distance(centre) * _scale;
        var margin = (MathF.Sqrt((bw * bw) + (bh * bh)) * 0.5f * 1.5f) + 0.5f;
        if (d - margin >= ctx.OutlinePx + 0.5f)
        {
            return;
        }

        // Deep inside and away from both rims: only the fill shows.
        var plain = d + margin <= -0.5f
            && (ctx.Top.A <= 0f || (ctx.Shape.Distance(centre - ctx.Up) * _scale) + margin <= -0.5f)
            && (ctx.Bottom.A <= 0f || (ctx.Shape.Distance(centre - ctx.Down) * _scale) + margin <= -0.5f);
        // A plain block is painted at its present size; others are split until a side is 4 pixels
        // or less, then shaded layer by layer.
        if (!plain && bw > 4 && bh > 4)
        {
            var hw = bw / 2;
            var hh = bh / 2;
            LitRegion(ref ctx, bx, by, hw, hh);
            LitRegion(ref ctx, bx + hw, by, bw - hw, hh);
            LitRegion(ref ctx, bx, by + hh, hw, bh - hh);
            LitRegion(ref ctx, bx + hw, by + hh, bw - hw, bh - hh);
            return;
        }

        var inv = _inverse;
        // One pixel to the right adds the inverse's first row, for example (0.5, 0) at scale 2.
        // Adding it is cheaper than a full transform per pixel.
        var step = new Vector2(inv.M11, inv.M12);
        var sc = ctx.Solid ?? default;
        var solid = ctx.Solid.HasValue;
        for (var y = by; y < by + bh; y++)
        {
            // Samples sit at pixel centres, hence the 0.5. Restarting from an exact point on each
            // row stops rounding error from building up down the block.
            var q = Vector2.Transform(new Vector2(bx + 0.5f, y + 0.5f), inv);
            var row = y * Width * 4;
            for (var x = bx; x < bx + bw; x++, q += step)
            {
                var i = row + (x * 4);
                var c = solid ? sc : ctx.Fill.At(q);
                if (plain)
                {
                    BlendAt(i, c.R, c.G, c.B, c.A);
                    continue;
                }

                var d0 = ctx.Shape.Distance(q) * _scale;
                // Full up to half a pixel short of the outline's outer edge, then a one-pixel fall
                // to zero: with a 3-pixel outline, a distance of 3.25 gives 0.25.
                var ink = MathF.Min(ctx.OutlinePx + 0.5f - d0, 1f);
                if (ink <= 0f)
                {
                    continue;
                }

                var o = ctx.Outline;
                // The outline colour also goes under the fill, so the fill's soft edge mixes with
                // the outline and not with the background.
                BlendAt(i, o.R, o.G, o.B, o.A * ink);
                var body = 0.5f - d0;
                if (body <= 0f)
                {
                    continue;
                }

                body = MathF.Min(body, 1f);
                BlendAt(i, c.R, c.G, c.B, c.A * body);
                if (ctx.Top.A > 0f)
                {
                    // Looks the rim depth above this point: if that lands outside the shape, the
                    // point lies near an upward-facing edge. With a 4-pixel rim below a flat top,
                    // the light is full 3 pixels down, half at 4 and gone at 4.5. The cap by body
                    // keeps it off the outline.
                    var rim = MathF.Min(body, 0.5f + (ctx.Shape.Distance(q - ctx.Up) * _scale));
                    if (rim > 0f)
                    {
                        BlendAt(i, ctx.Top.R, ctx.Top.G, ctx.Top.B, ctx.Top.A * MathF.Min(rim, 1f));
                    }
                }

                if (ctx.Bottom.A > 0f)
                {
                    // The same test towards the bottom. Where a thin shape has both rims on one
                    // pixel, the shade lies over the light.
                    var rim = MathF.Min(body, 0.5f + (ctx.Shape.Distance(q - ctx.Down) * _scale));
                    if (rim > 0f)
                    {
                        BlendAt(i, ctx.Bottom.R, ctx.Bottom.G, ctx.Bottom.B, ctx.Bottom.A * MathF.Min(rim, 1f));
                    }
                }
            }
        }
    }

    /// <summary>
    /// Values Cover works out once per shape and passes by reference through the recursion; P0 and
    /// P1 are in pixels.
    /// </summary>
    private readonly struct CoverContext(Shape shape, Brush brush, Mode mode, float p0, float p1, float opacity)
    {
        public readonly Shape Shape = shape;
        public readonly Brush Brush = brush;
        public readonly Color? Solid = brush.Solid;
        public readonly Mode Mode = mode;
        public readonly float P0 = p0;
        public readonly float P1 = p1;
        public readonly float Opacity = opacity;
    }

    /// <summary>
    /// With full set, the caller has shown that the whole block is covered, so no distance is
    /// evaluated and coverage stays 1.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void CoverBlock(ref CoverContext ctx, int bx, int by, int bw, int bh, bool full)
    {
        var inv = _inverse;
        var step = new Vector2(inv.M11, inv.M12);
        var solid = ctx.Solid.HasValue;
        var sc = ctx.Solid ?? default;
        for (var y = by; y < by + bh; y++)
        {
            var q = Vector2.Transform(new Vector2(bx + 0.5f, y + 0.5f), inv);
            var row = y * Width * 4;
            for (var x = bx; x < bx + bw; x++, q += step)
            {
                var cov = 1f;
                if (!full)
                {
                    var d = ctx.Shape.Distance(q) * _scale;
                    switch (ctx.Mode)
                    {
                        case Mode.Fill:
                            cov = 0.5f - d;
                            break;
                        case Mode.Band:
                            cov = MathF.Min(MathF.Min(d - ctx.P0 + 0.5f, ctx.P1 - d + 0.5f), ctx.P1 - ctx.P0);
                            break;
                        default:
                            // Smooth step across [-blur, blur].
                            var t = Math.Clamp(0.5f - (d / (2f * ctx.P0)), 0f, 1f);
                            // With a blur of 4 pixels, a distance of -4 gives 1, the edge itself
                            // 0.5, and 2 pixels outside gives t = 0.25 and about 0.16. DropShadow
                            // keeps the blur above zero, which the division by P0 relies on.
                            cov = t * t * (3f - (2f * t));
                            break;
                    }

                    if (cov <= 0f)
                    {
                        continue;
                    }

                    if (cov > 1f)
                    {
                        cov = 1f;
                    }
                }

                var c = solid ? sc : ctx.Brush.At(q);
                var a = c.A * cov * ctx.Opacity;
                if (a > 0f)
                {
                    BlendAt(row + (x * 4), c.R, c.G, c.B, a);
                }
            }
        }
    }
    /// <summary>
    /// Source-over on the stored bytes. The index is that of the pixel's red byte and must already
    /// be inside the image; colours are 0 to 1 and not premultiplied.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void BlendAt(int i, float r, float g, float b, float sa)
    {
        if (sa <= 0f)
        {
            return;
        }

        var px = Image.Pixels;
        // An almost opaque source hides what is below, and an empty pixel has nothing to mix in,
        // so the source is stored as it is. An alpha of 0.999 already rounds to 255.
        if (sa >= 0.999f || px[i + 3] == 0)
        {
            px[i] = ToByte(r);
            px[i + 1] = ToByte(g);
            px[i + 2] = ToByte(b);
            px[i + 3] = ToByte(MathF.Min(sa, 1f));
            return;
        }

        var da = px[i + 3] / 255f * (1f - sa);
        var a = sa + da;
        // The sums below are on a 0 to 255 scale; this divides by the result alpha and returns
        // them to 0 to 1 for ToByte. White at alpha 0.5 over opaque black gives 127.5 / 255 = 0.5,
        // stored as 128.
        var k = 1f / (a * 255f);
        px[i] = ToByte(((r * 255f * sa) + (px[i] * da)) * k);
        px[i + 1] = ToByte(((g * 255f * sa) + (px[i + 1] * da)) * k);
        px[i + 2] = ToByte(((b * 255f * sa) + (px[i + 2] * da)) * k);
        px[i + 3] = ToByte(a);
    }

    /// <summary>
    /// Adding 0.5 before the cast rounds to the nearest value, and clamping first keeps
    /// out-of-range input from wrapping: 1 gives 255.5, held at 255.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static byte ToByte(float v) => (byte)(int)MathF.Min(MathF.Max((v * 255f) + 0.5f, 0f), 255f);
}
