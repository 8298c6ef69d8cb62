using System.Diagnostics;
using Raylib_cs;

namespace Engine.RaylibBackend;

/// <summary>
/// A real TrueType font found through fontconfig, loaded at the sizes in use with the
/// characters Latin-1 text needs; the built-in font only when none is found.
/// </summary>
internal sealed unsafe class FontProvider : IDisposable
{
    private static readonly int[] Sizes = { 14, 20, 28, 40, 56, 80 };
    private static readonly string[] Families = { "DejaVu Sans", "Liberation Sans", "Noto Sans", "sans-serif" };

    private readonly Dictionary<(int Size, bool Bold), Font> _fonts = new();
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

    public Font Get(float pixelSize, bool bold = false)
    {
        Resolve();
        if (_regular == null)
        {
            return Raylib.GetFontDefault();
        }

        var size = Sizes[^1];
        foreach (var s in Sizes)
        {
            if (s >= pixelSize * 0.9f)
            {
                size = s;
                break;
            }
        }

        var key = (size, bold && _bold != null);
        if (!_fonts.TryGetValue(key, out var font))
        {
            var path = key.Item2 ? _bold! : _regular;
            font = Raylib.LoadFontEx(path, size, _codepoints, _codepoints.Length);
            if (font.Texture.Id == 0)
            {
                _log.Warning($"Font {path} could not be loaded; using the built-in font.");
                _regular = null;
                return Raylib.GetFontDefault();
            }

            Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
            _fonts[key] = font;
        }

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

        _fonts.Clear();
    }
}
