using System.Numerics;
using Engine;

namespace Game.Village.Editor;

/// <summary>A trial of a diamond-shaped grid of cell centres in a 2D plane, apart from the village's grid.</summary>
public sealed class GridDummy : Component
{
    /// <summary>Full width and height of the diamond.</summary>
    public float width;
    public float height;

    public int _gridX;
    public int _gridY;

    /// <summary>The bottom corner of the diamond: the component's (x, y).</summary>
    public Vector2 initialPos;

    /// <summary>Half a cell's width and height.</summary>
    public float dividerX;
    public float dividerY;

    /// <summary>One list per column, each holding that column's cell centres in order.</summary>
    public List<List<Vector2>> listGrid = new();

    /// <summary>Number of columns.</summary>
    public int gridX => _gridX;

    /// <summary>Number of cells per column.</summary>
    public int gridY => _gridY;

    /// <summary>(index within the column, column index) of the cell nearest to (pos.x, pos.y); (0, 0) when there is none.</summary>
    public Vector2 WhichGridBasedOnPos(Vector3 pos)
    {
        var target = new Vector2(pos.X, pos.Y);
        var best = 10000000f;
        var answer = Vector2.Zero;
        for (var c = 0; c < listGrid.Count; c++)
        {
            var column = listGrid[c];
            for (var r = 0; r < column.Count; r++)
            {
                var d = Vector2.Distance(column[r], target);
                if (d < best)
                {
                    best = d;
                    answer = new Vector2(r, c);
                }
            }
        }

        return answer;
    }

    protected override void OnStart()
    {
        var p = Transform.Position;
        initialPos = new Vector2(p.X, p.Y);
        dividerX = width / _gridX * 0.5f;
        dividerY = height / _gridY * 0.5f;
        listGrid = new List<List<Vector2>>();
        for (var c = 0; c < _gridX; c++)
        {
            var column = new List<Vector2>(Math.Max(0, _gridY));
            for (var r = 0; r < _gridY; r++)
            {
                column.Add(new Vector2(initialPos.X + ((c - r) * dividerX), initialPos.Y + height - ((1 + c + r) * dividerY)));
            }

            listGrid.Add(column);
        }
    }
}
