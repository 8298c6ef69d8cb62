using System.Diagnostics;
using Raylib_cs;

namespace Engine.RaylibBackend;

/// <summary>
/// A real TrueType font found through fontconfig, loaded with the characters the game's texts use
/// (Latin-1 and a few typographic marks); the built-in font only when none is found. The atlas
/// also gets one solid square of its own, which plain shapes are drawn from.
/// </summary>
internal sealed unsafe class FontProvider : IDisposable
{
    // One atlas for every size: drawn scaled with mipmaps, so text and panels share a texture
    // and the UI stays in few draw calls.
    private const int AtlasSize = 64;
    private const int Padding = 4;

    // a private-use code point for the solid square, drawn by no text
    private const int SolidCodepoint = 0xE000;
    private const int SolidSize = 24;
    private static readonly string[] Families = { "DejaVu Sans", "Liberation Sans", "Noto Sans", "sans-serif" };

    private readonly Dictionary<bool, Font> _fonts = new();
    private readonly Dictionary<bool, Rectangle> _white = new();
    private readonly int[] _codepoints;
    private readonly DevLog _log;
    private string? _regular;
    private string? _bold;
    private bool _resolved;

    public FontProvider(DevLog log)
    {
        _log = log;
        var cps = new List<int>();
        for (var c = 32; c <= 126; c++)
        {
            cps.Add(c);
        }

        for (var c = 160; c <= 255; c++)
        {
            cps.Add(c);
        }

        // typographic marks that appear in game texts
        cps.AddRange(new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2192, 0x2605, 0x2713 });
        _codepoints = cps.ToArray();
    }

    public bool UsingFallback => _resolved && _regular == null;

    public string? FontPath => _regular;

    /// <summary>Makes plain shapes draw from a solid part of the font atlas (same texture as text).</summary>
    public void UseForShapes(bool bold = false)
    {
        var font = Get(AtlasSize, bold);
        var key = bold && _bold != null;
        if (_regular != null && _white.TryGetValue(key, out var white))
        {
            Raylib.SetShapesTexture(font.Texture, white);
        }
    }

    public Font Get(float pixelSize, bool bold = false)
    {
        Resolve();
        if (_regular == null)
        {
            return Raylib.GetFontDefault();
        }

        var key = bold && _bold != null;
        if (!_fonts.TryGetValue(key, out var font))
        {
            var path = key ? _bold! : _regular;
            font = LoadWithSolid(path);
            if (font.Texture.Id == 0)
            {
                _log.Warning($"Font {path} could not be loaded; using the built-in font.");
                _regular = null;
                return Raylib.GetFontDefault();
            }

            Raylib.GenTextureMipmaps(ref font.Texture);
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
            _fonts[key] = font;
            var r = font.Recs[font.GlyphCount - 1];
            _white[key] = new Rectangle(r.X + 3, r.Y + 3, r.Width - 6, r.Height - 6);
        }

        return font;
    }

    /// <summary>As the library's own loading of a font file, with the solid square as one more glyph at the end.</summary>
    private Font LoadWithSolid(string path)
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (IOException)
        {
            return default;
        }

        GlyphInfo* loaded;
        fixed (byte* data = bytes)
        fixed (int* cps = _codepoints)
        {
            loaded = Raylib.LoadFontData(data, bytes.Length, AtlasSize, cps, _codepoints.Length, FontType.Default);
        }

        if (loaded == null)
        {
            return default;
        }

        // the library frees the glyphs and rectangles with the font, so they live in its memory
        var count = _codepoints.Length + 1;
        var glyphs = (GlyphInfo*)Raylib.MemAlloc((uint)(count * sizeof(GlyphInfo)));
        Buffer.MemoryCopy(loaded, glyphs, (long)count * sizeof(GlyphInfo), (long)_codepoints.Length * sizeof(GlyphInfo));
        Raylib.MemFree(loaded);
        var solid = Raylib.GenImageColor(SolidSize, SolidSize, Raylib_cs.Color.White);
        Raylib.ImageFormat(ref solid, PixelFormat.UncompressedGrayscale);
        glyphs[count - 1] = new GlyphInfo { Value = SolidCodepoint, Image = solid };

        Rectangle* recs = null;
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, count, AtlasSize, Padding, 0);
        var font = new Font
        {
            BaseSize = AtlasSize,
            GlyphCount = count,
            GlyphPadding = Padding,
            Texture = Raylib.LoadTextureFromImage(atlas),
            Recs = recs,
            Glyphs = glyphs,
        };
        for (var i = 0; i < count; i++)
        {
            Raylib.UnloadImage(glyphs[i].Image);
            glyphs[i].Image = Raylib.ImageFromImage(atlas, recs[i]);
        }

        Raylib.UnloadImage(atlas);
        return font;
    }

    private void Resolve()
    {
        if (_resolved)
        {
            return;
        }

        _resolved = true;
        foreach (var family in Families)
        {
            var regular = Match(family);
            if (regular != null)
            {
                _regular = regular;
                _bold = Match(family + ":bold");
                if (_bold != null && !_bold.Contains("Bold", StringComparison.OrdinalIgnoreCase))
                {
                    _bold = null;
                }

                return;
            }
        }

        _log.Warning("No TrueType font was found through fontconfig (install fonts-dejavu-core); using the built-in font.");
    }

    /// <summary>Asks fontconfig for a font file; null when fontconfig or the font is missing.</summary>
    internal static string? Match(string pattern)
    {
        try
        {
            var info = new ProcessStartInfo("fc-match", new[] { "-f", "%{file}", pattern })
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            using var process = Process.Start(info);
            if (process == null)
            {
                return null;
            }

            var file = process.StandardOutput.ReadToEnd().Trim();
            process.WaitForExit(5000);
            if (process.ExitCode != 0 || file.Length == 0 || !File.Exists(file))
            {
                return null;
            }

            var ext = Path.GetExtension(file).ToLowerInvariant();
            if (ext is not (".ttf" or ".otf"))
            {
                return null;
            }

            // fontconfig answers with its nearest font for any family; take it only for the family asked for
            var family = pattern.Split(':')[0];
            if (family != "sans-serif" && !Path.GetFileName(file).Replace(" ", string.Empty, StringComparison.Ordinal)
                    .StartsWith(family.Replace(" ", string.Empty, StringComparison.Ordinal), StringComparison.OrdinalIgnoreCase))
            {
                return null;
            }

            return file;
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
    }

    public void Dispose()
    {
        foreach (var f in _fonts.Values)
        {
            Raylib.UnloadFont(f);
        }

        Raylib.SetShapesTexture(default, default);

        _fonts.Clear();
    }
}
