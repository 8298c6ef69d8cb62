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
/// Packs the scene's sprites onto a few shared pages, each cut down to the part of it that shows,
/// so pictures drawn one after another by depth stay in one draw batch whatever they show, and the
/// see-through margins of the pictures are not filled at all. A picture keeps a margin of its own
/// pixels (or its edge repeated) round it on the page, so the smaller mipmap levels do not blend in
/// the neighbours. A page starts small and doubles, one side after the other, when what comes no
/// longer fits, up to <see cref="MaxPageSize"/> a side: it is about as large as what it holds.
/// Pictures too large to share a page, and pictures whose pixels change, get their own texture
/// from the cache.
/// </summary>
internal sealed unsafe class SpriteAtlas : IDisposable
{
    public const int MaxPageSize = 4096;

    public const int FirstPageSize = 1024;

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

    /// <summary>A row of pictures of up to its height, filled from the left.</summary>
    private sealed class Shelf
    {
        public int Y;
        public int Height;
        public int X;
    }

    private sealed class Page
    {
        public Texture2D Texture;
        public int Width;
        public int Height;
        public int ShelvesBottom;
        public bool MipsStale;
        public readonly List<Shelf> Shelves = new();

        // what lies on the page, to be moved when the page grows
        public readonly List<Entry> Entries = new();
    }

    private readonly ConditionalWeakTable<Sprite, Entry> _entries = new();

    // what lies on the pages by what it shows: another sprite of the same picture is given the same region
    private readonly Dictionary<PictureKey, Entry> _byPicture = new();
    private readonly List<Page> _pages = new();
    private readonly TextureCache _own;
    private byte[] _block = [];

    public SpriteAtlas(TextureCache own)
    {
        _own = own;
    }

    public int PageCount => _pages.Count;

    /// <summary>Moves when a page grew, so regions handed out before lie elsewhere now.</summary>
    public int Layout { get; private set; }

    /// <summary>The pages' pixels, mipmaps not counted.</summary>
    public long PageBytes => _pages.Sum(p => (long)p.Width * p.Height * 4);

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

        if (!known && _own.Waits(sprite))
        {
            // its picture is still being drawn
            return false;
        }

        var pixels = sprite.GetPixels();
        if (pixels == null)
        {
            return false;
        }

        // the same picture (the same asset with the same pixels) from another sprite: one region for both
        var shared = !known && pixels.Width <= MaxShared && pixels.Height <= MaxShared;
        var key = shared ? PictureKey.Of(sprite, pixels) : default;
        if (shared && _byPicture.TryGetValue(key, out var same) && same.Version == sprite.Version)
        {
            _entries.AddOrUpdate(sprite, same);
            _own.ReleasedBytes += sprite.ReleasePixels();
            region = same.Region;
            return region.Texture != 0;
        }

        // a picture that changes keeps a texture of its own, so its page is not redone again and again
        var fresh = new Entry { Version = sprite.Version };
        region = shared ? Pack(pixels, fresh) : default;
        if (shared && region.Texture != 0)
        {
            _byPicture[key] = fresh;
        }
        if (region.Texture == 0)
        {
            if (!_own.TryGet(sprite, out var texture))
            {
                return false;
            }

            region = new SpriteRegion(texture.Id, 0, 0, 1, 1, 0, 0, 1, 1);
        }

        fresh.Region = region;
        _entries.AddOrUpdate(sprite, fresh);
        if (!known && region.Texture != 0)
        {
            // on a page now (or in a texture of its own): the picture can be drawn again should it be needed
            _own.ReleasedBytes += sprite.ReleasePixels();
        }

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

    private SpriteRegion Pack(ImageData image, Entry entry)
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
        if (Room(w, h) is not var (page, x, y))
        {
            return default;
        }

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
        page.Entries.Add(entry);
        float pw = page.Width, ph = page.Height;
        return new SpriteRegion(
            page.Texture.Id,
            (x + Margin) / pw,
            (y + Margin) / ph,
            (x + Margin + right - left) / pw,
            (y + Margin + bottom - top) / ph,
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

    // the lowest shelf the block fits on, else a new shelf below the others, else the page grows;
    // a new page when the last can grow no more
    private (Page Page, int X, int Y)? Room(int w, int h)
    {
        if (w > MaxPageSize || h > MaxPageSize)
        {
            return null;
        }

        var page = _pages.Count > 0 ? _pages[^1] : null;
        while (true)
        {
            if (page == null)
            {
                page = NewPage();
                if (page.Texture.Id == 0)
                {
                    return null;
                }
            }

            Shelf? best = null;
            foreach (var shelf in page.Shelves)
            {
                if (h <= shelf.Height && shelf.X + w <= page.Width && (best == null || shelf.Height < best.Height))
                {
                    best = shelf;
                }
            }

            if (best == null && w <= page.Width && page.ShelvesBottom + h <= page.Height)
            {
                best = new Shelf { Y = page.ShelvesBottom, Height = h };
                page.Shelves.Add(best);
                page.ShelvesBottom += h;
            }

            if (best != null)
            {
                var at = (page, best.X, best.Y);
                best.X += w;
                return at;
            }

            if (!Grow(page))
            {
                page = null;
            }
        }
    }

    private Page NewPage()
    {
        var page = new Page { Width = FirstPageSize, Height = FirstPageSize };
        page.Texture = BlankTexture(page.Width, page.Height);
        _pages.Add(page);
        return page;
    }

    // sent with all its levels blank: the graphics side's own mipmaps of a whole page cost a software
    // renderer a long stall in the first frame that packs a picture
    private static Texture2D BlankTexture(int width, int height)
    {
        var bytes = (nuint)MipChain.Bytes(width, height);
        var blank = System.Runtime.InteropServices.NativeMemory.AllocZeroed(bytes);
        Texture2D texture;
        try
        {
            var image = new Image
            {
                Data = blank,
                Width = width,
                Height = height,
                Mipmaps = MipChain.Levels(width, height),
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            texture = Raylib.LoadTextureFromImage(image);
        }
        finally
        {
            System.Runtime.InteropServices.NativeMemory.Free(blank);
        }

        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        return texture;
    }

    // doubles the narrower side (the width first): what the page holds is copied to the new texture's
    // top left, and its regions are told where they lie now
    private bool Grow(Page page)
    {
        var (width, height) = page.Width <= page.Height ? (page.Width * 2, page.Height) : (page.Width, page.Height * 2);
        if (width > MaxPageSize || height > MaxPageSize)
        {
            return false;
        }

        var texture = BlankTexture(width, height);
        if (texture.Id == 0)
        {
            return false;
        }

        var old = Raylib.LoadImageFromTexture(page.Texture);
        if (old.Width == page.Width && old.Height == page.Height && old.Format == PixelFormat.UncompressedR8G8B8A8)
        {
            Raylib.UpdateTextureRec(texture, new Rectangle(0, 0, page.Width, page.Height), old.Data);
        }

        Raylib.UnloadImage(old);
        Raylib.UnloadTexture(page.Texture);
        float sx = page.Width / (float)width, sy = page.Height / (float)height;
        foreach (var entry in page.Entries)
        {
            var r = entry.Region;
            entry.Region = r with { Texture = texture.Id, U0 = r.U0 * sx, V0 = r.V0 * sy, U1 = r.U1 * sx, V1 = r.V1 * sy };
        }

        page.Texture = texture;
        page.Width = width;
        page.Height = height;
        page.MipsStale = true;
        Layout++;
        return true;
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

/// <summary>A picture by what it shows: the asset's name and size and a digest of its pixels.</summary>
internal readonly record struct PictureKey(string Name, int Width, int Height, UInt128 Digest)
{
    public static PictureKey Of(Sprite sprite, ImageData pixels)
    {
        Span<byte> digest = stackalloc byte[32];
        System.Security.Cryptography.SHA256.HashData(pixels.Pixels, digest);
        return new PictureKey(sprite.Name, pixels.Width, pixels.Height, System.Buffers.Binary.BinaryPrimitives.ReadUInt128LittleEndian(digest));
    }
}
