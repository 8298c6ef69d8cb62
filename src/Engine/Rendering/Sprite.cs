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
    private readonly object _drawing = new();
    private volatile ImageData? _pixels;
    private Task? _drawingAway;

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

    /// <summary>The pixels are at hand: <see cref="GetPixels"/> draws nothing.</summary>
    public bool PixelsReady => _pixels != null || _draw == null;

    /// <summary>The pixels, drawn now if they were not yet (or awaited, if they are being drawn elsewhere); null for a sprite without any.</summary>
    public ImageData? GetPixels()
    {
        var pixels = _pixels;
        if (pixels != null || _draw == null)
        {
            return pixels;
        }

        lock (_drawing)
        {
            if (_pixels == null)
            {
                _pixels = _draw();
                _redrawable = true;
            }

            return _pixels;
        }
    }

    /// <summary>
    /// True when the pixels are at hand; otherwise starts drawing them on a worker thread (once) and
    /// is false until they are done, so a frame need not wait for a picture. A drawing that failed
    /// is done again here, on the caller's thread, where its fault shows.
    /// </summary>
    public bool PreparePixels()
    {
        if (PixelsReady)
        {
            return true;
        }

        var away = _drawingAway;
        if (away is { IsFaulted: true })
        {
            _drawingAway = null;
            return GetPixels() != null;
        }

        if (away == null || away.IsCompleted)
        {
            _drawingAway = Task.Run(() => GetPixels());
        }

        return false;
    }

    public void ReplacePixels(ImageData pixels)
    {
        lock (_drawing)
        {
            _pixels = pixels;
            _redrawable = false;
            Version++;
        }
    }

    /// <summary>
    /// Lets go of pixels that can be drawn again, for a backend that keeps its own copy of them;
    /// the next <see cref="GetPixels"/> draws them anew. Pixels given from outside stay. The bytes let go.
    /// </summary>
    public int ReleasePixels()
    {
        lock (_drawing)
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
    }

    public override string ToString() => Name;
}
