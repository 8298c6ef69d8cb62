using Engine;
using QRCoder;
using ZXing;
using ZXing.Common;

namespace Game.Platform;

/// <summary>QR encoding and decoding, from the platform's libraries.</summary>
public static class QrCodes
{
    // the library puts a quiet zone of four modules around the code; the picture is drawn without it
    private const int LibraryQuietZone = 4;

    /// <summary>
    /// <paramref name="text"/> as a QR code of <paramref name="width"/> x <paramref name="height"/>
    /// pixels, error correction level H, no margin: black modules on white.
    /// </summary>
    public static ImageData Encode(string text, int width, int height)
    {
        using var generator = new QRCodeGenerator();
        using var data = generator.CreateQrCode(text ?? string.Empty, QRCodeGenerator.ECCLevel.H);
        var matrix = data.ModuleMatrix;
        var modules = matrix.Count - (2 * LibraryQuietZone);
        var image = new ImageData(width, height);
        var pixels = image.Pixels;
        for (var y = 0; y < height; y++)
        {
            var row = matrix[LibraryQuietZone + (y * modules / height)];
            for (var x = 0; x < width; x++)
            {
                var dark = row[LibraryQuietZone + (x * modules / width)];
                var i = ((y * width) + x) * 4;
                var value = dark ? (byte)0 : (byte)255;
                (pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]) = (value, value, value, 255);
            }
        }

        return image;
    }

    /// <summary>
    /// The text of a QR code seen in <paramref name="frame"/> (RGBA, top row first); null when none
    /// is seen. A code that fills the frame to its edges is read too.
    /// </summary>
    public static string? Decode(ImageData frame)
    {
        ArgumentNullException.ThrowIfNull(frame);
        return Read(frame.Pixels, frame.Width, frame.Height) ?? ReadPadded(frame);
    }

    private static string? Read(byte[] rgba, int width, int height)
    {
        var source = new RGBLuminanceSource(rgba, width, height, RGBLuminanceSource.BitmapFormat.RGBA32);
        var reader = new BarcodeReaderGeneric
        {
            AutoRotate = true,
            Options = new DecodingOptions { PossibleFormats = [BarcodeFormat.QR_CODE], TryHarder = true },
        };
        return reader.Decode(source)?.Text;
    }

    // a code drawn without a margin needs white around it before the detector finds its corners
    private static string? ReadPadded(ImageData frame)
    {
        var pad = Math.Max(8, Math.Min(frame.Width, frame.Height) / 8);
        var (w, h) = (frame.Width + (2 * pad), frame.Height + (2 * pad));
        var padded = new byte[w * h * 4];
        Array.Fill(padded, (byte)255);
        for (var y = 0; y < frame.Height; y++)
        {
            Buffer.BlockCopy(frame.Pixels, y * frame.Width * 4, padded, (((y + pad) * w) + pad) * 4, frame.Width * 4);
        }

        return Read(padded, w, h);
    }
}

/// <summary>A camera: started and stopped by the reader, giving its latest frame.</summary>
public interface ICameraSource
{
    /// <summary>Why no frame comes, for the player; empty while frames come.</summary>
    string Problem { get; }

    void Start();

    void Stop();

    /// <summary>The latest frame; null when there is none yet.</summary>
    ImageData? CurrentFrame { get; }
}

/// <summary>
/// Stands in for the device camera, an outside service this desktop lacks: its frames are a picture
/// file the player names. Each naming reads the file once; the frame then stays until another file is named.
/// </summary>
public sealed class PictureFileCamera : ICameraSource
{
    private ImageData? _frame;
    private bool _running;

    public string Problem { get; private set; } = string.Empty;

    public ImageData? CurrentFrame => _running ? _frame : null;

    public void Start() => _running = true;

    public void Stop()
    {
        _running = false;
        _frame = null;
    }

    /// <summary>Takes the PNG file at <paramref name="path"/> as the camera's picture; false, with <see cref="Problem"/> set, when it cannot be read.</summary>
    public bool ShowPicture(string path)
    {
        _frame = null;
        var trimmed = (path ?? string.Empty).Trim().Trim('"');
        try
        {
            var info = new FileInfo(trimmed);
            if (trimmed.Length == 0 || !info.Exists || info.Length > MaxFileBytes)
            {
                Problem = "No picture file there.";
                return false;
            }

            _frame = Game.Net.PngPicture.Decode(File.ReadAllBytes(info.FullName));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            _frame = null;
        }

        Problem = _frame == null ? "That file is not a picture this camera reads (PNG)." : string.Empty;
        return _frame != null;
    }

    // a picture of a code is small; larger files are not read at all
    private const long MaxFileBytes = 16 * 1024 * 1024;
}
