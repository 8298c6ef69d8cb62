/*
 * Checks the software painter, the generated interface pictures and the PNG writer by looking at
 * the resulting pixels and bytes. The painter tests draw a shape on a small image and probe chosen
 * pixels through Alpha or GetPixel, at places where coverage can be worked out from the geometry.
 * The PNG test writes an image, splits it with ReadChunks and undoes compression and filters by
 * hand, so the writer is checked against the format and not against a reader of its own.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Numerics;
using Engine;
using Engine.Imaging;

namespace Engine.Tests;

public class ImagingTests
{
    /// <summary>
    /// Pixels are four bytes each, row after row, with alpha last: in an image 64 wide, (32, 32)
    /// has its alpha at (32 * 64 + 32) * 4 + 3 = 8323.
    /// </summary>
    private static byte Alpha(ImageData img, int x, int y) => img.Pixels[(((y * img.Width) + x) * 4) + 3];

    [Fact]
    public void CircleHasSolidCentreAndSoftEdge()
    {
        var p = new Painter(64, 64);
        p.FillCircle(32, 32, 20, Color.Red);

        Assert.Equal(255, Alpha(p.Image, 32, 32));
        Assert.Equal(0, Alpha(p.Image, 2, 2));
        var partial = 0;
        for (var x = 0; x < 64; x++)
        {
            var a = Alpha(p.Image, x, 32);
            if (a is > 0 and < 255)
            {
                partial++;
            }
        }

        // The row through the centre crosses the rim twice, each time with partial coverage.
        Assert.InRange(partial, 2, 4);

        // A pixel centred exactly on the rim is about half covered.
        var q = new Painter(64, 64);
        // Pixel 32 has its centre at 32.5, so pixel 42 has its centre exactly 10 to the right, on
        // the rim. Half of 255 is about 127, the middle of the accepted range.
        q.FillCircle(32.5f, 32.5f, 10, Color.White);
        Assert.InRange(Alpha(q.Image, 42, 32), 100, 155);
    }

    /// <summary>
    /// In the second case half-opaque white lies over half-opaque black: alpha is 0.5 + 0.5 * 0.5 =
    /// 0.75, and the colour 0.5 / 0.75 = 0.6667, since straight alpha divides the coverage out
    /// again.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f, 0.5f, 0f, 0f, 1f, 1f, 0.5f, 0f, 0.5f, 1f)]
    [InlineData(1f, 1f, 1f, 0.5f, 0f, 0f, 0f, 0.5f, 0.6667f, 0.6667f, 0.6667f, 0.75f)]
    [InlineData(0f, 1f, 0f, 1f, 1f, 0f, 0f, 1f, 0f, 1f, 0f, 1f)]
    [InlineData(0f, 1f, 0f, 0f, 0.2f, 0.4f, 0.6f, 0.8f, 0.2f, 0.4f, 0.6f, 0.8f)]
    public void SourceOverBlendsStraightAlpha(float sr, float sg, float sb, float sa, float dr, float dg, float db, float da, float r, float g, float b, float a)
    {
        var c = Painter.SourceOver(new Color(sr, sg, sb, sa), new Color(dr, dg, db, da));
        Assert.Equal(r, c.R, 3);
        Assert.Equal(g, c.G, 3);
        Assert.Equal(b, c.B, 3);
        Assert.Equal(a, c.A, 3);

        // The painter's pixel blending agrees with the formula within byte rounding.
        var p = new Painter(1, 1);
        // The pixel starts out transparent, so this first blend merely stores the destination
        // colour; the second puts the source over it.
        p.BlendPixel(0, 0, new Color(dr, dg, db, da));
        p.BlendPixel(0, 0, new Color(sr, sg, sb, sa));
        var px = p.GetPixel(0, 0);
        Assert.Equal(a, px.A, 1);
        // With almost no alpha the stored colour carries no usable information, so it is compared
        // only above that.
        if (a > 0.1f)
        {
            Assert.Equal(r, px.R, 1);
            Assert.Equal(g, px.G, 1);
        }
    }

    [Theory]
    [InlineData(FillRule.EvenOdd, 0)]
    [InlineData(FillRule.NonZero, 255)]
    public void FillRuleDecidesSelfOverlap(FillRule rule, int centreAlpha)
    {
        // A pentagram: its centre is wound twice.
        var star = new Vector2[5];
        for (var i = 0; i < 5; i++)
        {
            // Starts at the top and turns 144 degrees per point, joining every second corner. The
            // edges so go round the centre twice: even-odd counts it as outside, non-zero as
            // inside.
            var a = (-MathF.PI / 2f) + (i * 4f * MathF.PI / 5f);
            star[i] = new Vector2(32 + (MathF.Cos(a) * 28f), 32 + (MathF.Sin(a) * 28f));
        }

        var p = new Painter(64, 64);
        p.FillPolygon(star, Color.White, rule);
        Assert.Equal(centreAlpha, Alpha(p.Image, 32, 32));
        // Four pixels below the top corner at (32, 4) lies a tip that is wound once, so both rules
        // fill it.
        Assert.Equal(255, Alpha(p.Image, 32, 8));
    }

    [Fact]
    public void StrokeOutlineAndShadowCoverTheirBands()
    {
        var p = new Painter(64, 64);
        var ring = Shape.Circle(32, 32, 20);
        p.Stroke(ring, 4, Color.Black);
        // A stroke lies half on each side of the path, here from radius 18 to 22. Pixel 52 is 20.5
        // from the centre and covered; pixel 57 is 25.5 away and clear.
        Assert.Equal(255, Alpha(p.Image, 52, 32));
        Assert.Equal(0, Alpha(p.Image, 32, 32));
        Assert.Equal(0, Alpha(p.Image, 57, 32));

        var o = new Painter(64, 64);
        o.Outline(ring, 4, Color.Black);
        // An outline lies outside the shape: pixel 50, at radius 18.5, stays clear although the
        // stroke would cover it, while pixel 53, at 21.5, is covered.
        Assert.Equal(0, Alpha(o.Image, 50, 32));
        Assert.Equal(255, Alpha(o.Image, 53, 32));

        var s = new Painter(64, 64);
        s.DropShadow(ring, new Vector2(4, 4), 3, Color.Black);
        Assert.Equal(255, Alpha(s.Image, 36, 36));
        // The shadow's centre has moved to (36, 36), so this pixel is about 20.5 from it, on the
        // blurred rim, and must be neither clear nor solid.
        var edge = Alpha(s.Image, 56, 36);
        Assert.InRange(edge, 20, 235);
    }

    [Fact]
    public void TransformScalesShapesAndKeepsEdgesSharp()
    {
        var p = new Painter(100, 100) { Transform = Matrix3x2.CreateScale(10f) };
        p.Fill(Shape.Rect(2, 2, 3, 3), Color.White);
        Assert.Equal(255, Alpha(p.Image, 20, 20));
        // The rectangle from 2 to 5 becomes 20 to 50 in pixels: 49 is the last one inside and 50
        // the first outside. Full and zero alpha side by side show that no edge was smeared by the
        // scaling.
        Assert.Equal(255, Alpha(p.Image, 49, 49));
        Assert.Equal(0, Alpha(p.Image, 50, 50));
        Assert.Equal(0, Alpha(p.Image, 19, 30));
    }

    [Fact]
    public void GradientsRunBetweenTheirEnds()
    {
        var p = new Painter(10, 100);
        p.Fill(Shape.Rect(0, 0, 10, 100), Brush.Vertical(0, 100, Color.Black, Color.White));
        Assert.True(p.GetPixel(5, 5).R < 0.1f);
        Assert.True(p.GetPixel(5, 95).R > 0.9f);
        Assert.Equal(0.5f, p.GetPixel(5, 50).R, 1);

        var r = new Painter(40, 40);
        r.Fill(Shape.Rect(0, 0, 40, 40), Brush.Radial(new Vector2(20, 20), 20, Color.White, Color.Black));
        Assert.True(r.GetPixel(20, 20).R > 0.9f);
        // This pixel's centre is about 18.5 from the gradient's centre with a radius of 20, which
        // leaves roughly 0.07 of the white.
        Assert.True(r.GetPixel(1, 20).R < 0.1f);
    }

    [Fact]
    public void EveryInterfacePictureDrawsSomething()
    {
        using var t = new TestRuntime();
        var factory = new ImageFactory { IconSize = 32, ButtonWidth = 96, ButtonHeight = 36, PanelSize = 64, TileSize = 32 };
        var paths = factory.Register(t.Runtime.Assets);
        Assert.Contains(ImageFactory.IconPath(IconKind.Close), paths);
        Assert.Contains("Generated/Ui/Button/Green/Pressed", paths);
        Assert.Equal(paths.Count, paths.Distinct().Count());
        foreach (var path in paths)
        {
            var img = t.Runtime.Assets.Load<Sprite>(path)!.GetPixels();
            Assert.NotNull(img);
            var seen = new HashSet<int>();
            // Each pixel's four bytes are read as one number to count distinct colours, and the
            // scan stops at the fifth, which is already enough to pass.
            for (var i = 0; i < img.Pixels.Length && seen.Count <= 4; i += 4)
            {
                seen.Add(BitConverter.ToInt32(img.Pixels, i));
            }

            Assert.True(seen.Count > 4, $"{path} is flat.");
        }

        Assert.Equal((12, 12, 12, 12), t.Runtime.Assets.Load<Sprite>(ImageFactory.ButtonPath(ButtonColor.Blue))!.Border);
    }

    [Fact]
    public void PngHasSignatureHeaderAndPixels()
    {
        var img = new ImageData(7, 3);
        for (var i = 0; i < img.Pixels.Length; i++)
        {
            // The cast keeps the low byte. As 37 is odd, the 84 values all differ, so a swapped or
            // shifted byte would show in the comparison.
            img.Pixels[i] = (byte)(i * 37);
        }

        using var ms = new MemoryStream();
        PngWriter.Write(img, ms);
        var png = ms.ToArray();
        Assert.Equal(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 }, png[..8]);

        var chunks = ReadChunks(png);
        // The pixel data sits in a single IDAT chunk, which lets the code below decompress
        // chunks[1] alone.
        Assert.Equal(["IHDR", "IDAT", "IEND"], chunks.Select(c => c.Type));
        var ihdr = chunks[0].Data;
        Assert.Equal(7, BinaryPrimitives.ReadInt32BigEndian(ihdr));
        Assert.Equal(3, BinaryPrimitives.ReadInt32BigEndian(ihdr.AsSpan(4)));
        // A bit depth of 8 and colour type 6 mean four channels of one byte each.
        Assert.Equal(8, ihdr[8]);
        Assert.Equal(6, ihdr[9]);

        // Undo the zlib stream and the per-row filters and compare pixels.
        using var z = new ZLibStream(new MemoryStream(chunks[1].Data), CompressionMode.Decompress);
        using var raw = new MemoryStream();
        z.CopyTo(raw);
        var rows = raw.ToArray();
        const int stride = 7 * 4;
        // Each row is preceded by its filter byte: 3 * (28 + 1) = 87 bytes.
        Assert.Equal(3 * (stride + 1), rows.Length);
        var back = new byte[img.Pixels.Length];
        for (var y = 0; y < 3; y++)
        {
            var filter = rows[y * (stride + 1)];
            for (var i = 0; i < stride; i++)
            {
                var v = rows[(y * (stride + 1)) + 1 + i];
                // Filter 2 stores the difference from the byte above, modulo 256. The row above
                // must already be restored, so rows are undone from the top down.
                back[(y * stride) + i] = filter switch
                {
                    0 => v,
                    2 => (byte)(v + back[((y - 1) * stride) + i]),
                    _ => throw new InvalidDataException($"Unexpected filter {filter}."),
                };
            }
        }

        Assert.Equal(img.Pixels, back);
    }

    [Fact]
    public void Crc32MatchesTheKnownCheckValue()
    {
        // The first is the standard check value of CRC-32, the second the checksum that closes the
        // empty IEND chunk of a PNG.
        Assert.Equal(0xCBF43926u, PngWriter.Crc32("123456789"u8));
        Assert.Equal(0xAE426082u, PngWriter.Crc32("IEND"u8));
    }

    /// <summary>
    /// Walks the chunks after the 8-byte signature: length, type, data and checksum. The checksum
    /// covers type and data but not the length, and 12 bytes besides the data lead to the next
    /// chunk. A wrong checksum fails the calling test from in here.
    /// </summary>
    private static List<(string Type, byte[] Data)> ReadChunks(byte[] png)
    {
        var list = new List<(string, byte[])>();
        var at = 8;
        while (at < png.Length)
        {
            var len = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(at));
            var type = System.Text.Encoding.ASCII.GetString(png, at + 4, 4);
            var data = png.AsSpan(at + 8, len).ToArray();
            var crc = BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(at + 8 + len));
            Assert.Equal(PngWriter.Crc32(png.AsSpan(at + 4, len + 4)), crc);
            list.Add((type, data));
            at += 12 + len;
        }

        return list;
    }
}
