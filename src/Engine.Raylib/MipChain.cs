namespace Engine.RaylibBackend;

/// <summary>
/// A picture with all its smaller levels after it, as the graphics side takes them: each level half
/// the one before (at least a pixel a side), down to one pixel, each pixel the mean of the two by two
/// pixels above it (an odd last row or column counted again), as the graphics side's own mipmaps are.
/// </summary>
internal static class MipChain
{
    /// <summary>Levels of a picture of this size, itself included.</summary>
    public static int Levels(int width, int height) => 1 + (int)Math.Floor(Math.Log2(Math.Max(1, Math.Max(width, height))));

    /// <summary>Bytes of all the levels of a picture of this size.</summary>
    public static int Bytes(int width, int height)
    {
        var total = 0;
        for (int i = 0, lw = width, lh = height, levels = Levels(width, height); i < levels; i++, lw = Math.Max(1, lw / 2), lh = Math.Max(1, lh / 2))
        {
            total += lw * lh * 4;
        }

        return total;
    }

    public static (byte[] Data, int Levels) Of(ImageData image)
    {
        int w = image.Width, h = image.Height;
        var levels = Levels(w, h);
        var data = new byte[Bytes(w, h)];
        Array.Copy(image.Pixels, data, w * h * 4);
        var from = 0;
        var to = w * h * 4;
        for (var i = 1; i < levels; i++)
        {
            int nw = Math.Max(1, w / 2), nh = Math.Max(1, h / 2);
            for (var y = 0; y < nh; y++)
            {
                var y0 = Math.Min(2 * y, h - 1);
                var y1 = Math.Min((2 * y) + 1, h - 1);
                for (var x = 0; x < nw; x++)
                {
                    var x0 = Math.Min(2 * x, w - 1);
                    var x1 = Math.Min((2 * x) + 1, w - 1);
                    int a = from + (((y0 * w) + x0) * 4), b = from + (((y0 * w) + x1) * 4);
                    int c = from + (((y1 * w) + x0) * 4), d = from + (((y1 * w) + x1) * 4);
                    var o = to + (((y * nw) + x) * 4);
                    for (var k = 0; k < 4; k++)
                    {
                        data[o + k] = (byte)((data[a + k] + data[b + k] + data[c + k] + data[d + k] + 2) >> 2);
                    }
                }
            }

            from = to;
            to += nw * nh * 4;
            (w, h) = (nw, nh);
        }

        return (data, levels);
    }
}
