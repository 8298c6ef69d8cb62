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

    /// <summary>Writes contact sheets to the folder in DUMP_IMAGES, for a person to look at.</summary>
    [Fact]
    public void DumpContactSheet()
    {
        var folder = Environment.GetEnvironmentVariable("DUMP_IMAGES");
        if (string.IsNullOrEmpty(folder))
        {
            return;
        }

        Directory.CreateDirectory(folder);
        var factory = new GameArt { StructureSize = 160, IconSize = 64 };
        var cells = StructureCells(factory, [1, 3, 6]);
        cells.Add(factory.Scaffold());
        const int cols = 12;
        const int cell = 160;
        var structRows = (cells.Count + cols - 1) / cols;
        var icons = Enum.GetValues<GameIcon>().Select(i => factory.Icon(i)).Concat(Enum.GetValues<IconKind>().Select(i => factory.Icon(i))).Append(factory.Badge()).ToList();
        var buttons = Enum.GetValues<ButtonColor>().SelectMany(c => new[] { factory.Button(c), factory.Button(c, pressed: true) }).ToList();
        var height = (structRows * cell) + 80 + (2 * 104) + 270;
        var sheet = new Painter(cols * cell, height);
        sheet.Clear(Color.FromHex("#8fb4c8"));
        for (var i = 0; i < cells.Count; i++)
        {
            sheet.DrawImage(cells[i], i % cols * cell, i / cols * cell);
        }

        var y = structRows * cell;
        for (var i = 0; i < icons.Count; i++)
        {
            sheet.DrawImage(icons[i], 8 + (i * 72), y + 8);
        }

        y += 80;
        for (var i = 0; i < buttons.Count; i++)
        {
            sheet.DrawImage(buttons[i], 8 + (i % 6 * 264), y + (i / 6 * 104));
        }

        y += 2 * 104;
        sheet.DrawImage(factory.Panel(), 8, y);
        sheet.DrawImage(factory.Frame(), 272, y);
        sheet.DrawImage(factory.Tooltip(), 536, y);
        var barY = y + 132;
        foreach (var color in Enum.GetValues<BarColor>())
        {
            var x = 536 + ((int)color % 2 * 264);
            sheet.DrawImage(factory.ProgressBack(), x, barY + ((int)color / 2 * 40));
            sheet.DrawImage(factory.ProgressFill(color), x, barY + ((int)color / 2 * 40));
        }

        var tx = 1064;
        foreach (var tile in new[] { factory.GroundTile(size: 64), factory.GroundTile(checkered: true, size: 64), factory.BorderTile(64) })
        {
            for (var k = 0; k < 4; k++)
            {
                sheet.DrawImage(tile, tx + (k % 2 * 64), y + (k / 2 * 64));
            }

            tx += 136;
        }

        PngWriter.Write(sheet.Image, Path.Combine(folder, "imaging-sheet.png"));

        // The top levels, where trim turns gold.
        var high = StructureCells(factory, [8, 10]);
        var highSheet = new Painter(cols * cell, (high.Count + cols - 1) / cols * cell);
        highSheet.Clear(Color.FromHex("#8fb4c8"));
        for (var i = 0; i < high.Count; i++)
        {
            highSheet.DrawImage(high[i], i % cols * cell, i / cols * cell);
        }

        PngWriter.Write(highSheet.Image, Path.Combine(folder, "imaging-sheet-high.png"));
    }

    private static List<ImageData> StructureCells(GameArt factory, int[] levels)
    {
        var cells = new List<ImageData>();
        foreach (var kind in Enum.GetValues<StructureKind>())
        {
            foreach (var level in GameArt.HasLevels(kind) ? levels : [1])
            {
                cells.Add(factory.Structure(kind, level));
            }
        }

        return cells;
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
