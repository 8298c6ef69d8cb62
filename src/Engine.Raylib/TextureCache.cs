using System.Runtime.CompilerServices;
using Raylib_cs;

namespace Engine.RaylibBackend;

/// <summary>
/// Uploads sprites' pixels as textures on first draw and again when they change. A picture still
/// to be drawn is drawn on a worker thread and shows from the frame after it is done, so a scene
/// full of new pictures comes in over a few frames instead of stalling one.
/// </summary>
internal sealed unsafe class TextureCache : IDisposable
{
    private bool _drawEvery;

    private sealed class Entry
    {
        public Texture2D Texture;
        public int Version;
    }

    private readonly ConditionalWeakTable<Sprite, Entry> _entries = new();
    private readonly List<Texture2D> _all = new();

    public IEnumerable<Texture2D> Textures => _all;

    /// <summary>Bytes of pictures let go once on the graphics side (they are drawn again if needed).</summary>
    public long ReleasedBytes { get; set; }

    /// <summary>From now on every picture is drawn when it is asked for, on this thread (a picture of the whole scene).</summary>
    public void DrawEveryPicture() => _drawEvery = true;

    /// <summary>True when the sprite's pixels are still being drawn (their drawing starts here): it shows from a later frame.</summary>
    public bool Waits(Sprite? sprite) =>
        sprite != null && !_drawEvery && !(_entries.TryGetValue(sprite, out var entry) && entry.Version == sprite.Version) && !sprite.PreparePixels();

    public bool TryGet(Sprite? sprite, out Texture2D texture)
    {
        texture = default;
        if (sprite == null)
        {
            return false;
        }

        if (_entries.TryGetValue(sprite, out var entry) && entry.Version == sprite.Version)
        {
            texture = entry.Texture;
            return texture.Id != 0;
        }

        var pixels = sprite.GetPixels();
        if (pixels == null)
        {
            return false;
        }

        if (entry != null && entry.Texture.Width == pixels.Width && entry.Texture.Height == pixels.Height)
        {
            fixed (byte* p = pixels.Pixels)
            {
                Raylib.UpdateTexture(entry.Texture, p);
            }

            entry.Version = sprite.Version;
            texture = entry.Texture;
            return true;
        }

        // the smaller levels are averaged here and sent with the picture: on a software renderer the
        // graphics side's own mipmaps wait for what the frame has drawn so far, for each picture
        var (chain, levels) = MipChain.Of(pixels);
        fixed (byte* p = chain)
        {
            var image = new Image
            {
                Data = p,
                Width = pixels.Width,
                Height = pixels.Height,
                Mipmaps = levels,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            texture = Raylib.LoadTextureFromImage(image);
        }

        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        ReleasedBytes += sprite.ReleasePixels();
        _all.Add(texture);
        var fresh = new Entry { Texture = texture, Version = sprite.Version };
        _entries.AddOrUpdate(sprite, fresh);
        return texture.Id != 0;
    }

    public void Dispose()
    {
        foreach (var t in _all)
        {
            Raylib.UnloadTexture(t);
        }

        _all.Clear();
    }
}
