using Engine;
using Engine.Imaging;
using Game.Art;

// Contact sheets of the game's generated pictures, for a person to look at: every structure at a few
// levels with the scaffold, the icons, the buttons up and pressed, the panel, frame, tooltip, bars and
// ground tiles (imaging-sheet.png), and the top levels, where trim turns gold (imaging-sheet-high.png).
// Usage: Art.Sheet [FOLDER]   (default: the temporary folder)
var folder = Path.GetFullPath(args.Length > 0 ? args[0] : Path.GetTempPath());
Directory.CreateDirectory(folder);
var factory = new GameArt { StructureSize = 160, IconSize = 64 };
var background = Color.FromHex("#8fb4c8");
const int cols = 12;
const int cell = 160;

var cells = StructureCells([1, 3, 6]);
cells.Add(factory.Scaffold());
var structRows = (cells.Count + cols - 1) / cols;
var icons = Enum.GetValues<GameIcon>().Select(i => factory.Icon(i)).Concat(Enum.GetValues<IconKind>().Select(i => factory.Icon(i))).Append(factory.Badge()).ToList();
var buttons = Enum.GetValues<ButtonColor>().SelectMany(c => new[] { factory.Button(c), factory.Button(c, pressed: true) }).ToList();
var height = (structRows * cell) + 80 + (2 * 104) + 270;
var sheet = new Painter(cols * cell, height);
sheet.Clear(background);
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

Write(sheet, "imaging-sheet.png");

var high = StructureCells([8, 10]);
var highSheet = new Painter(cols * cell, (high.Count + cols - 1) / cols * cell);
highSheet.Clear(background);
for (var i = 0; i < high.Count; i++)
{
    highSheet.DrawImage(high[i], i % cols * cell, i / cols * cell);
}

Write(highSheet, "imaging-sheet-high.png");

void Write(Painter painter, string name)
{
    var path = Path.Combine(folder, name);
    PngWriter.Write(painter.Image, path);
    Console.WriteLine(path);
}

// every kind at each of the levels, or once for a kind without levels
List<ImageData> StructureCells(int[] levels)
{
    var list = new List<ImageData>();
    foreach (var kind in Enum.GetValues<StructureKind>())
    {
        foreach (var level in GameArt.HasLevels(kind) ? levels : [1])
        {
            list.Add(factory.Structure(kind, level));
        }
    }

    return list;
}
