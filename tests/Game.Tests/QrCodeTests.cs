/*
 * Checks that an address turned into a QR picture reads back unchanged, both straight from memory
 * and after a trip through a PNG file shown to the file camera. It also covers pictures and paths
 * that yield nothing: a blank picture decodes to null, and a path without a file leaves the camera
 * with no frame and a stated problem.
 */
using Engine.Imaging;
using Game.Platform;

namespace Game.Tests;

/// <summary>The QR picture of a friend address and its reading back, from memory and from a picture file.</summary>
public sealed class QrCodeTests
{
    [Theory]
    [InlineData("VGF-ABCDEFGHJKLMNPQRSTUV")]
    [InlineData("VGF-2345678923456789ZZZZ")]
    [InlineData("a")]
    [InlineData("player.name+tag@example.org")]
    [InlineData("a longer friend address with spaces and digits 0123456789 that needs a bigger code")]
    public void A_code_reads_back_as_its_text_from_the_picture_and_from_its_png_file(string address)
    {
        var picture = QrCodes.Encode(address, 256, 256);
        Assert.Equal((256, 256), (picture.Width, picture.Height));
        Assert.Equal(address, QrCodes.Decode(picture));

        // A fresh GUID in the name keeps parallel cases from sharing a file, and the finally block
        // removes it even when a check fails.
        var path = Path.Combine(Path.GetTempPath(), $"qr-{Guid.NewGuid():N}.png");
        try
        {
            PngWriter.Write(picture, path);
            var camera = new PictureFileCamera();
            camera.Start();
            Assert.True(camera.ShowPicture(path));
            Assert.Equal(address, QrCodes.Decode(camera.CurrentFrame!));
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void The_picture_has_no_margin_and_a_picture_without_a_code_reads_as_nothing()
    {
        var picture = QrCodes.Encode("VGF-ABCDEFGHJKLMNPQRSTUV", 256, 256);
        // the finder pattern's dark corner sits in the very first pixel
        Assert.Equal(0, picture.Pixels[0]);

        var blank = new Engine.ImageData(64, 64);
        // Every byte at 255 makes a plain white picture, with no dark module to find.
        Array.Fill(blank.Pixels, (byte)255);
        Assert.Null(QrCodes.Decode(blank));
    }

    [Theory]
    [InlineData("")]
    [InlineData("/no/such/file.png")]
    public void A_missing_file_gives_no_frame_and_says_why(string path)
    {
        var camera = new PictureFileCamera();
        camera.Start();
        Assert.False(camera.ShowPicture(path));
        Assert.Null(camera.CurrentFrame);
        Assert.NotEmpty(camera.Problem);
    }
}
