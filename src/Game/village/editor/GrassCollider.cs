using System.Collections;
using System.Numerics;
using Engine;
using Game.Core;
using Game.Village.Structures;
using Color = Engine.Color;

namespace Game.Village.Editor;

/// <summary>
/// The placement probe on a structure's ground holder (child 1): one ray down per footprint cell;
/// a cell over another structure's ground, or off the grid, refuses the spot. The ground tile
/// (child 0 of the holder) and the move arrows take the answer's tint one frame later.
/// </summary>
public sealed class GrassCollider : Component
{
    /// <summary>How far down a probe ray reaches.</summary>
    public const float ProbeLength = 20f;

    /// <summary>Tints over the tile's own material colour.</summary>
    public Color prohibitColor = new(1f, 0.2f, 0.2f);
    public Color allowedColor = Color.White;

    /// <summary>The last probe found the spot taken.</summary>
    public bool isNotAllowed;

    /// <summary>The last probe ray's hit of another structure's ground.</summary>
    public RaycastHit hit;

    public bool isChecking;

    public Routine? setChecking;

    private readonly RaycastHit[] _hits = new RaycastHit[8];

    /// <summary>Tests the owning structure's footprint cells and starts the tint.</summary>
    public void CheckColliderGrass()
    {
        isNotAllowed = false;
        isChecking = true;
        setChecking = StartRoutine(SetCheckCollider());
        var structure = Owner.Parent;
        var data = structure?.GetComponent<StructureData>();
        if (structure != null && data != null)
        {
            isNotAllowed = IsTaken(structure.Transform.Position, Transform.Position.Y, data.colliderGrassSpot);
        }

        isChecking = false;
    }

    /// <summary>Whether a footprint at <paramref name="at"/> would stand off the grid or on another ground than this one.</summary>
    public bool IsTaken(Vector3 at, float height, IReadOnlyList<Vector3> spots)
    {
        ArgumentNullException.ThrowIfNull(spots);
        var grid = GameManager._instance?.mapCreator;
        foreach (var s in spots)
        {
            var from = new Vector3(at.X - s.X, height, at.Z - s.Z);
            if (grid is { IsBuilt: true, dividerX: > 0, dividerZ: > 0 } &&
                !grid.IsInside((int)MathF.Floor((from.X - grid.originX) / grid.dividerX), (int)MathF.Floor((from.Z - grid.originZ) / grid.dividerZ)))
            {
                return true;
            }

            // the ray starts inside this structure's own ground, which does not count
            var count = Runtime.Physics.RaycastAll(new Ray(from, -Vector3.UnitY), _hits, ProbeLength);
            for (var i = 0; i < count; i++)
            {
                if (_hits[i].Owner != Owner && _hits[i].Owner.CompareTag(VillageLayers.GrassTag))
                {
                    hit = _hits[i];
                    return true;
                }
            }
        }

        return false;
    }

    /// <summary>Waits out the probe, then tints the ground tile and the arrows by its answer.</summary>
    public IEnumerator SetCheckCollider()
    {
        while (isChecking)
        {
            yield return null;
        }

        var arrows = GameManager._instance?.controllerManager?.arrowMove?.GetComponent<ArrowBuildingScript>();
        if (isNotAllowed)
        {
            ChangeColor(prohibitColor);
            arrows?.SetProhibitColor();
        }
        else
        {
            ChangeColor(allowedColor);
            arrows?.SetNormalColor();
        }
    }

    // the tile's material colour, taken again whenever a new material was put on it
    private Color _tileBase = Color.White;
    private Color? _tinted;

    /// <summary>Colours the ground tile: the tint over its material's colour.</summary>
    public void ChangeColor(Color color)
    {
        if (Owner.ChildCount > 0 && Owner.GetChild(0).GetComponent<MeshRenderer>() is { } tile)
        {
            if (_tinted != tile.Color)
            {
                _tileBase = tile.Color;
            }

            tile.Color = _tileBase * color;
            _tinted = tile.Color;
        }
    }

    /// <summary>The tile's colour now.</summary>
    public Color? TileColor => Owner.ChildCount > 0 ? Owner.GetChild(0).GetComponent<MeshRenderer>()?.Color : null;
}
