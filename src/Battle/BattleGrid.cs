using System.Numerics;

namespace Game.Combat;

/// <summary>
/// The ground a battle stands on, as the village grid lays it out: the lower corner of cell [0, 0],
/// the width of one cell and the cells along each side. A structure stands where the village puts
/// it: an odd footprint centred on its cell, an even one on the corner that cell shares with
/// [x + 1, z + 1]; its footprint is its side in cells.
/// </summary>
public readonly record struct BattleGrid(float OriginX, float OriginZ, float CellWidth, int Cells)
{
    /// <summary>Cells along each side of a village map.</summary>
    public const int VillageCells = 40;

    /// <summary>The world width of one village cell.</summary>
    public const float VillageCellWidth = 10f;

    /// <summary>The village maps' grid: <see cref="VillageCells"/> cells a side, centred on the world's origin.</summary>
    public static BattleGrid Village => new(-VillageCells * VillageCellWidth / 2f, -VillageCells * VillageCellWidth / 2f, VillageCellWidth, VillageCells);

    /// <summary>The world centre of a structure of footprint <paramref name="grass"/> placed on cell [x, z], at height y.</summary>
    public Vector3 Centre(int x, int z, int grass, float y)
    {
        // odd footprints on the cell's centre, even ones on its far corner
        var shift = (grass & 1) == 1 ? 0.5f : 1f;
        return new Vector3(OriginX + ((x + shift) * CellWidth), y, OriginZ + ((z + shift) * CellWidth));
    }

    /// <summary>The lowest cell a structure of footprint <paramref name="grass"/> on cell [x, z] covers along each axis.</summary>
    public static (int X, int Z) LowerCell(int x, int z, int grass)
    {
        var back = (Math.Max(1, grass) - 1) / 2;
        return (x - back, z - back);
    }

    /// <summary>The cell under a world point, also outside the grid.</summary>
    public (int X, int Z) CellOf(Vector3 point) =>
        ((int)MathF.Floor((point.X - OriginX) / CellWidth), (int)MathF.Floor((point.Z - OriginZ) / CellWidth));

    public bool IsInside(int x, int z) => x >= 0 && z >= 0 && x < Cells && z < Cells;

    /// <summary>The world point of a spot given in cells from the grid's corner, on the ground.</summary>
    public Vector3 Point(float x, float z) => new(OriginX + (x * CellWidth), 0, OriginZ + (z * CellWidth));
}
