using Engine;
using Engine.RaylibBackend;

namespace App.Tests;

/// <summary>The sprite atlas knows a picture by what it shows: one asset with the same pixels is one picture, whichever sprite brings it.</summary>
public sealed class PictureKeyTests
{
    private static ImageData Dot(byte red, int side = 8)
    {
        var image = new ImageData(side, side);
        image.Pixels[0] = red;
        image.Pixels[3] = 255;
        return image;
    }

    [Theory]
    [InlineData("Bar", 10, "Bar", 10, 8, true)]
    [InlineData("Bar", 10, "Bar", 11, 8, false)] // one pixel differs
    [InlineData("Bar", 10, "Fill", 10, 8, false)] // another asset that looks the same
    [InlineData("Bar", 0, "Bar", 0, 16, false)] // the same asset at another size
    public void Two_sprites_share_a_picture_only_when_asset_and_pixels_agree(string name, byte red, string otherName, byte otherRed, int otherSide, bool same)
    {
        var a = PictureKey.Of(new Sprite(name, 8, 8), Dot(red));
        var b = PictureKey.Of(new Sprite(otherName, otherSide, otherSide), Dot(otherRed, otherSide));

        Assert.Equal(same, a == b);
    }
}
