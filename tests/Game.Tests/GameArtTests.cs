using System.Diagnostics;
using Engine;
using Engine.Imaging;
using Game.Art;
using Xunit.Abstractions;

namespace Game.Tests;

public class GameArtTests(ITestOutputHelper output)
{
    [Fact]
    public void EveryRegisteredPictureDrawsSomething()
    {
        using var t = new GameTestRuntime();
        var factory = new GameArt { StructureSize = 48, IconSize = 32, ButtonWidth = 96, ButtonHeight = 36, PanelSize = 64, TileSize = 32, MaxLevel = 4 };
        var paths = factory.Register(t.Runtime.Assets);
        Assert.Contains(GameArt.StructurePath(StructureKind.Castle, 4), paths);
        Assert.Contains("Generated/Icon/Gold", paths);
        Assert.Contains("Generated/Ui/Button/Green/Pressed", paths);
        Assert.Equal(paths.Count, paths.Distinct().Count());

        foreach (var path in paths)
        {
            var sprite = t.Runtime.Assets.Load<Sprite>(path);
            Assert.NotNull(sprite);
            var img = sprite.GetPixels();
            Assert.NotNull(img);
            Assert.Equal((sprite.Width, sprite.Height), (img.Width, img.Height));
            Assert.True(Distinct(img) > 4, $"{path} is flat.");
        }

        var button = t.Runtime.Assets.Load<Sprite>(ImageFactory.ButtonPath(ButtonColor.Blue));
        Assert.Equal((12, 12, 12, 12), button!.Border);
        Assert.Equal(0, t.Runtime.Log.ErrorCount);
    }

    [Fact]
    public void KindsAndLevelsLookDifferent()
    {
        var factory = new GameArt { StructureSize = 64, IconSize = 32 };
        var kinds = Enum.GetValues<StructureKind>();
        var images = kinds.Select(k => factory.Structure(k, 3)).ToArray();
        for (var i = 0; i < images.Length; i++)
        {
            for (var j = i + 1; j < images.Length; j++)
            {
                Assert.True(Difference(images[i], images[j]) > 0.04, $"{kinds[i]} and {kinds[j]} look alike.");
            }
        }

        Assert.True(Difference(factory.Structure(StructureKind.Castle, 1), factory.Structure(StructureKind.Castle, 8)) > 0.03);
        Assert.True(Difference(factory.Icon(GameIcon.Mana), factory.Icon(GameIcon.DarkMana)) > 0.04);
        Assert.True(Difference(factory.Button(ButtonColor.Green), factory.Button(ButtonColor.Green, pressed: true)) > 0.02);
    }

    [Fact]
    public void EachClanBadgeAndTypeMarkLooksItsOwn()
    {
        var factory = new GameArt { IconSize = 32 };
        var badges = Enumerable.Range(1, GameArt.ClanIcons).Select(factory.ClanBadge).ToArray();
        var marks = Enumerable.Range(1, GameArt.ClanTypes).Select(factory.ClanTypeMark).ToArray();
        foreach (var set in new[] { badges, marks })
        {
            for (var i = 0; i < set.Length; i++)
            {
                for (var j = i + 1; j < set.Length; j++)
                {
                    Assert.True(Difference(set[i], set[j]) > 0.02, $"pictures {i + 1} and {j + 1} of a set of {set.Length} look alike.");
                }
            }
        }
    }

    [Fact]
    public void DrawingManyPicturesIsQuick()
    {
        var factory = new GameArt();
        var kinds = Enum.GetValues<StructureKind>();
        factory.Structure(StructureKind.Castle, 1, 128);
        var sw = Stopwatch.StartNew();
        var n = 0;
        for (var level = 1; level <= 10; level++)
        {
            foreach (var kind in kinds)
            {
                factory.Structure(kind, level, 128);
                n++;
            }
        }

        sw.Stop();
        output.WriteLine($"{n} structures at 128x128 in {sw.ElapsedMilliseconds} ms");

        // Generous, so a slow debug build on a busy machine still passes.
        Assert.True(sw.Elapsed < TimeSpan.FromSeconds(20), $"{n} pictures took {sw.Elapsed}.");
    }

    private static int Distinct(ImageData img)
    {
        var seen = new HashSet<int>();
        var px = img.Pixels;
        for (var i = 0; i < px.Length && seen.Count <= 16; i += 4)
        {
            seen.Add(BitConverter.ToInt32(px, i));
        }

        return seen.Count;
    }

    /// <summary>Mean absolute channel difference, 0 to 1.</summary>
    private static double Difference(ImageData a, ImageData b)
    {
        Assert.Equal(a.Pixels.Length, b.Pixels.Length);
        long sum = 0;
        for (var i = 0; i < a.Pixels.Length; i++)
        {
            sum += Math.Abs(a.Pixels[i] - b.Pixels[i]);
        }

        return sum / (255.0 * a.Pixels.Length);
    }
}
