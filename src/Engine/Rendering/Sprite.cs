namespace Engine;

/// <summary>RGBA pixels, 8 bits a channel, rows from the top.</summary>
public sealed class ImageData
{
    public ImageData(int width, int height)
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), "An image needs a positive size.");
        }

        Width = width;
        Height = height;
        Pixels = new byte[width * height * 4];
    }

    public int Width { get; }

    public int Height { get; }

    public byte[] Pixels { get; }
}

/// <summary>
/// An image the game can show: in the UI, as a camera-facing sprite or as a mesh texture.
/// Its pixels are made on first use, so a headless run never draws them.
/// </summary>
public sealed class Sprite
{
    private readonly Func<ImageData>? _draw;
    private ImageData? _pixels;

    // the pixels came from the drawing, so they can be drawn again
    private bool _redrawable;

    public Sprite(string name, int width, int height, Func<ImageData>? draw = null)
    {
        Name = name;
        Width = width;
        Height = height;
        _draw = draw;
    }

    public Sprite(string name, ImageData pixels)
        : this(name, pixels.Width, pixels.Height)
    {
        _pixels = pixels;
    }

    public string Name { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Pixels per world unit when drawn as a sprite in the scene.</summary>
    public float PixelsPerUnit { get; init; } = 100f;

    /// <summary>Nine-slice border in pixels (left, bottom, right, top); zero draws stretched.</summary>
    public (int Left, int Bottom, int Right, int Top) Border { get; init; }

    /// <summary>Bumped when the pixels change, so a backend knows to upload them again.</summary>
    public int Version { get; private set; }

    public bool HasPixels => _pixels != null || _draw != null;

    /// <summary>The pixels, drawn now if they were not yet; null for a sprite without any.</summary>
    public ImageData? GetPixels()
    {
        if (_pixels == null && _draw != null)
        {
            _pixels = _draw();
            _redrawable = true;
        }

        return _pixels;
    }

    public void ReplacePixels(ImageData pixels)
    {
        _pixels = pixels;
        _redrawable = false;
        Version++;
    }

    /// <summary>
    /// Lets go of pixels that can be drawn again, for a backend that keeps its own copy of them;
    /// the next <see cref="GetPixels"/> draws them anew. Pixels given from outside stay. The bytes let go.
    /// </summary>
    public int ReleasePixels()
    {
        if (!_redrawable || _pixels == null)
        {
            return 0;
        }

        var bytes = _pixels.Pixels.Length;
        _pixels = null;
        _redrawable = false;
        return bytes;
    }

    public override string ToString() => Name;
}
