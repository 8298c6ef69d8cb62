using System.Numerics;
using Engine;

namespace Game.Village.Editor;

/// <summary>
/// A trial of a rectangular grid over a terrain object: a marker on every cell and, while the
/// pointer is held, a dummy object snapped to the cell under it. Apart from the village's grid.
/// </summary>
public sealed class GridManager : Component
{
    /// <summary>The dummy object that follows the pointer.</summary>
    public Transform? grassDummyTransf;

    /// <summary>The marker template placed on every cell.</summary>
    public SceneObject? go;

    /// <summary>The terrain; its world scale is the grid's extent.</summary>
    public Transform? terrainTransf;

    /// <summary>The cell centres, row by row.</summary>
    public List<Vector3> gridList = new();

    /// <summary>x = columns, y = rows.</summary>
    public Vector2 gridColumnRow;

    public float tempDividerX;
    public float tempDividerZ;

    /// <summary>The grid's corner of smallest x and z, at the terrain's height.</summary>
    public Vector3 offsetPos;

    /// <summary>Half the terrain's extent (x, 0, z).</summary>
    public Vector3 offsetScale;

    /// <summary>The cell under the pointer: x column, y the hit's height, z row.</summary>
    public Vector3 whichGrid;

    protected override void OnStart() => CreateGrid();

    protected override void OnUpdate()
    {
        if (!Input.GetMouseButton(MouseButton.Left))
        {
            return;
        }

        var camera = Camera.MainOf(Runtime);
        if (camera == null || !Runtime.Physics.Raycast(camera.ScreenPointToRay(Input.PointerPosition), out var hit))
        {
            return;
        }

        whichGrid.Y = hit.Point.Y;
        whichGrid.X = MathF.Floor((hit.Point.X - offsetPos.X) / tempDividerX);
        whichGrid.Z = MathF.Floor((hit.Point.Z - offsetPos.Z) / tempDividerZ);
        PlaceStructure();
    }

    private void CreateGrid()
    {
        if (terrainTransf == null)
        {
            Log.Warning($"The grid trial on '{Owner.Name}' has no terrain; no grid made.");
            return;
        }

        var scale = terrainTransf.LossyScale;
        var at = terrainTransf.Position;
        offsetScale = new Vector3(scale.X, 0, scale.Z) / 2f;
        offsetPos = new Vector3(at.X - offsetScale.X, at.Y, at.Z - offsetScale.Z);
        var columns = (int)gridColumnRow.X;
        var rows = (int)gridColumnRow.Y;
        tempDividerX = scale.X / columns;
        tempDividerZ = scale.Z / rows;

        gridList = new List<Vector3>();
        for (var r = 0; r < gridColumnRow.Y; r++)
        {
            for (var c = 0; c < gridColumnRow.X; c++)
            {
                gridList.Add(new Vector3(offsetPos.X + (c * tempDividerX) + (tempDividerX / 2f), offsetPos.Y, offsetPos.Z + (r * tempDividerZ) + (tempDividerZ / 2f)));
            }
        }

        if (go == null)
        {
            return;
        }

        foreach (var point in gridList)
        {
            SceneObject.Instantiate(go, point, Quaternion.Identity);
        }
    }

    private void PlaceStructure()
    {
        // a hit beyond the grid names no cell
        var index = (whichGrid.Z * (int)gridColumnRow.X) + whichGrid.X;
        if (grassDummyTransf == null || float.IsNaN(index) || index < 0 || index >= gridList.Count)
        {
            return;
        }

        grassDummyTransf.Position = gridList[(int)index];
    }
}
