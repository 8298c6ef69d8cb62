namespace Engine.Imaging;

/// <summary>A 3x5 digit font for level numbers; each lit cell becomes a rounded block so digits can be outlined.</summary>
public static class PixelDigits
{
    public const int Columns = 3;
    public const int Rows = 5;

    // Rows top to bottom, three bits each, high bit on the left.
    private static readonly int[][] Glyphs =
    [
        [7, 5, 5, 5, 7],
        [2, 6, 2, 2, 7],
        [7, 1, 7, 4, 7],
        [7, 1, 3, 1, 7],
        [5, 5, 7, 1, 1],
        [7, 4, 7, 1, 7],
        [7, 4, 7, 5, 7],
        [7, 1, 2, 2, 2],
        [7, 5, 7, 5, 7],
        [7, 5, 7, 1, 7],
    ];

    public static bool IsLit(int digit, int column, int row) =>
        (Glyphs[digit][row] & (1 << (Columns - 1 - column))) != 0;

    /// <summary>The digits of a non-negative number as one shape, its top-left at (x, y), each cell the given size.</summary>
    public static Shape Number(int value, float x, float y, float cell)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(value);
        var text = value.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var parts = new List<Shape>();
        for (var i = 0; i < text.Length; i++)
        {
            var digit = text[i] - '0';
            var left = x + (i * (Columns + 1) * cell);
            for (var r = 0; r < Rows; r++)
            {
                for (var c = 0; c < Columns; c++)
                {
                    if (IsLit(digit, c, r))
                    {
                        // A hair of overlap so neighbouring cells merge into one stroke.
                        parts.Add(Shape.Rect(left + (c * cell) - 0.02f, y + (r * cell) - 0.02f, cell + 0.04f, cell + 0.04f));
                    }
                }
            }
        }

        return Shape.Union(parts);
    }

    /// <summary>Width of a number in cells, with one blank column between digits.</summary>
    public static int WidthInCells(int value)
    {
        var n = value.ToString(System.Globalization.CultureInfo.InvariantCulture).Length;
        return (n * Columns) + (n - 1);
    }
}
