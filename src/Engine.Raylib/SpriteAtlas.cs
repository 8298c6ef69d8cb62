using System.Runtime.CompilerServices;
using Raylib_cs;

namespace Engine.RaylibBackend;

/// <summary>
/// Where a sprite's picture lies on a texture: the texture, its coordinates there, and the part of
/// the sprite that is not fully transparent (left, top, right, bottom as shares of the sprite, y down).
/// </summary>
internal readonly record struct SpriteRegion(uint Texture, float U0, float V0, float U1, float V1, float Left, float Top, float Right, float Bottom)
{
    public bool IsEmpty => Right <= Left || Bottom <= Top;
}

/// <summary>
/// Packs the scene's sprites onto a few large shared pages, each cut down to the part of it that
/// shows, so pictures drawn one after another by depth stay in one draw batch whatever they show,
/// and the see-through margins of the pictures are not filled at all. A picture keeps a margin of
/// its own pixels (or its edge repeated) round it on the page, so the smaller mipmap levels do not
/// blend in the neighbours. Pictures too large to share a page, and pictures whose pixels change,
/// get their own texture from the cache.
/// </summary>
internal sealed unsafe class SpriteAtlas : IDisposable
{
    public const int PageSize = 4096;

    /// <summary>Pictures up to this side share pages.</summary>
    public const int MaxShared = 512;

    /// <summary>
    /// Pictures, the part of each that is drawn, and the margins round them lie on multiples of this
    /// many pixels, so the first mipmap levels of a page average the same pixels as a picture's own
    /// texture would, and a margin of this many pixels keeps the neighbours out of them.
    /// </summary>
    public const int Align = 32;

    public const int Margin = Align;

    private sealed class Entry
    {
        public SpriteRegion Region;
        public int Version;
    }

    private sealed class Page
    {
        public Texture2D Texture;
        public int X;
        public int Y;
        public int ShelfHeight;
        public bool MipsStale;
    }

    private readonly ConditionalWeakTable<Sprite, Entry> _entries = new();
    private readonly List<Page> _pages = new();
    private readonly TextureCache _own;
    private byte[] _block = [];

    public SpriteAtlas(TextureCache own)
    {
        _own = own;
    }

    public int PageCount => _pages.Count;

    public IEnumerable<Texture2D> Textures => _pages.Select(p => p.Texture);

    /// <summary>The region of a sprite: packed on first use; once its pixels have changed, its own texture.</summary>
    public bool TryGet(Sprite? sprite, out SpriteRegion region)
    {
        region = default;
        if (sprite == null)
        {
            return false;
        }

        var known = _entries.TryGetValue(sprite, out var entry);
        if (known && entry!.Version == sprite.Version)
        {
            region = entry.Region;
            return region.Texture != 0;
        }

        var pixels = sprite.GetPixels();
        if (pixels == null)
        {
            return false;
        }

        // a picture that changes keeps a texture of its own, so its page is not redone again and again
        region = !known && pixels.Width <= MaxShared && pixels.Height <= MaxShared ? Pack(pixels) : default;
        if (region.Texture == 0)
        {
            if (!_own.TryGet(sprite, out var texture))
            {
                return false;
            }

            region = new SpriteRegion(texture.Id, 0, 0, 1, 1, 0, 0, 1, 1);
        }

        _entries.AddOrUpdate(sprite, new Entry { Region = region, Version = sprite.Version });
        return true;
    }

    /// <summary>Brings the mipmaps of the pages that took new pictures up to date; once a frame, before drawing.</summary>
    public void Prepare()
    {
        foreach (var page in _pages)
        {
            if (page.MipsStale)
            {
                Raylib.GenTextureMipmaps(ref page.Texture);
                page.MipsStale = false;
            }
        }
    }

    private SpriteRegion Pack(ImageData image)
    {
        var (left, top, right, bottom) = ShownBounds(image);
        if (right <= left)
        {
            // nothing shows: drawn as nothing, but known
            return new SpriteRegion(TransparentTexture(), 0, 0, 0, 0, 0, 0, 0, 0);
        }

        // on the alignment: the drawn part starts on it and the next picture's margin too
        (left, top) = (left / Align * Align, top / Align * Align);
        (right, bottom) = (Math.Min(image.Width, Up(right)), Math.Min(image.Height, Up(bottom)));
        var w = Up(right - left) + (2 * Margin);
        var h = Up(bottom - top) + (2 * Margin);
        var page = Room(w, h);
        if (page == null)
        {
            return default;
        }

        var x = page.X;
        var y = page.Y;
        page.X += w;
        page.ShelfHeight = Math.Max(page.ShelfHeight, h);

        // the shown part with its margin, the picture's edge repeated where the margin runs off it
        var block = _block.Length >= w * h * 4 ? _block : _block = new byte[w * h * 4];
        for (var row = 0; row < h; row++)
        {
            var sy = Math.Clamp(top - Margin + row, 0, image.Height - 1);
            for (var col = 0; col < w; col++)
            {
                var sx = Math.Clamp(left - Margin + col, 0, image.Width - 1);
                var from = ((sy * image.Width) + sx) * 4;
                var to = ((row * w) + col) * 4;
                block[to] = image.Pixels[from];
                block[to + 1] = image.Pixels[from + 1];
                block[to + 2] = image.Pixels[from + 2];
                block[to + 3] = image.Pixels[from + 3];
            }
        }

        fixed (byte* p = block)
        {
            Raylib.UpdateTextureRec(page.Texture, new Rectangle(x, y, w, h), p);
        }

        page.MipsStale = true;
        const float s = PageSize;
        return new SpriteRegion(
            page.Texture.Id,
            (x + Margin) / s,
            (y + Margin) / s,
            (x + Margin + right - left) / s,
            (y + Margin + bottom - top) / s,
            left / (float)image.Width,
            top / (float)image.Height,
            right / (float)image.Width,
            bottom / (float)image.Height);
    }

    private static int Up(int n) => (n + Align - 1) / Align * Align;

    // the box of the pixels that are not fully transparent: left and top inclusive, right and bottom exclusive
    private static (int Left, int Top, int Right, int Bottom) ShownBounds(ImageData image)
    {
        int left = image.Width, top = image.Height, right = 0, bottom = 0;
        var px = image.Pixels;
        for (var y = 0; y < image.Height; y++)
        {
            var rowStart = y * image.Width * 4;
            for (var x = 0; x < image.Width; x++)
            {
                if (px[rowStart + (x * 4) + 3] == 0)
                {
                    continue;
                }

                left = Math.Min(left, x);
                right = Math.Max(right, x + 1);
                top = Math.Min(top, y);
                bottom = Math.Max(bottom, y + 1);
            }
        }

        return right <= left ? (0, 0, 0, 0) : (left, top, right, bottom);
    }

    // shelves left to right, top to bottom; a new page when the last is full
    private Page? Room(int w, int h)
    {
        if (w > PageSize || h > PageSize)
        {
            return null;
        }

        var page = _pages.Count > 0 ? _pages[^1] : null;
        if (page != null && page.X + w > PageSize)
        {
            page.X = 0;
            page.Y += page.ShelfHeight;
            page.ShelfHeight = 0;
        }

        if (page == null || page.Y + h > PageSize)
        {
            page = NewPage();
        }

        return page.Texture.Id == 0 ? null : page;
    }

    private Page NewPage()
    {
        var image = Raylib.GenImageColor(PageSize, PageSize, new Raylib_cs.Color(0, 0, 0, 0));
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.GenTextureMipmaps(ref texture);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        var page = new Page { Texture = texture };
        _pages.Add(page);
        return page;
    }

    // any texture serves a region that draws nothing; the first page's, so the batch is not broken
    private uint TransparentTexture() => _pages.Count > 0 ? _pages[0].Texture.Id : Rlgl.GetTextureIdDefault();

    public void Dispose()
    {
        foreach (var page in _pages)
        {
            Raylib.UnloadTexture(page.Texture);
        }

        _pages.Clear();
    }
}
