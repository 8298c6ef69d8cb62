using System.Numerics;
using Engine;
using Game.Core;
using Game.Model;
using Game.Scenes;

namespace Game.Village.Structures;

// Buying a structure: it is placed unpaid where the screen's middle looks, handed to the editor,
// and paid when the player confirms it there.
public sealed partial class ShopManager
{
    /// <summary>How far the placement ray reaches.</summary>
    public const float PlacementRayLength = 1000f;

    /// <summary>
    /// Places a new structure of entry <paramref name="indexItem"/> of the building tab shown, unpaid,
    /// on the free spot nearest the cell the screen's middle looks at, and selects it; the editor's
    /// confirm pays the entry's price. A ray that meets no ground places nothing.
    /// </summary>
    public void BuyStructure(SceneObject? obj, int indexItem)
    {
        var context = GameManager._instance;
        var tabs = context?.shopListStore?.shopDataClass?.shopdata1;
        var entries = tabs != null && indexShopBuilding >= 0 && indexShopBuilding < tabs.Count ? tabs[indexShopBuilding].detailShopDatas : null;
        if (context == null || entries == null || indexItem < 0 || indexItem >= entries.Count)
        {
            Log.Warning($"Shop entry {indexItem} of tab {indexShopBuilding} is not in the shop list; nothing is placed.");
            return;
        }

        var entry = entries[indexItem];
        var editor = context.controllerManager;
        if (editor != null)
        {
            editor.currencyCostItem = entry.id_cost;
            editor.priceItemBuy = entry.costvalue;
            if (editor.isReselect)
            {
                editor.UnselectStructure();
            }
        }

        var camera = Camera.MainOf(Runtime);
        var grid = context.mapCreator;
        if (camera == null || grid?.terrainGrass == null
            || !Runtime.Physics.Raycast(new Ray(camera.Transform.Position, camera.Transform.Forward), out var found, PlacementRayLength, shopLayer.Value)
            || found.Collider == null)
        {
            return;
        }

        hit = found;
        var terrain = grid.terrainGrass.Transform.Position;
        var x = (int)(((grid.dimX * 0.5f) - terrain.X + hit.Point.X) / grid.dividerX);
        var z = (int)(((grid.dimZ * 0.5f) - terrain.Z + hit.Point.Z) / grid.dividerZ);
        x = Math.Min(x, grid.resolutionX - 1);
        z = Math.Min(z, grid.resolutionZ - 1);

        var master = context.structureListStore?.structureList;
        var side = master != null && entry.idbuildings >= 1 && entry.idbuildings <= master.Count ? master[entry.idbuildings - 1].listInfoStructureData?.grass ?? 1 : 1;
        var look = master != null && entry.idbuildings >= 1 && entry.idbuildings <= master.Count
            ? master[entry.idbuildings - 1].structureObject?.FindChild(StructureTemplate.LookName)?.GetComponent<SpriteRenderer>()?.Sprite
            : null;
        (x, z) = FirstSpot(x, z, side, look);
        editor?.SetBuyNewObj(x, z, entry.idbuildings - 1);

        // the altar's preview picture goes from the placed one
        if (StructureKinds.Is(entry.idbuildings, StructureRole.Altar) && editor?.selectedStructure is { } placed
            && placed.FindChild("Obj")?.FindChild("Sprite") is { } preview)
        {
            preview.Destroy();
        }
    }

    /// <summary>
    /// Where a new structure starts: the cell nearest (<paramref name="x"/>, <paramref name="z"/>), in rings around
    /// it, whose footprint of side <paramref name="side"/> stands on free ground and whose picture there hides
    /// no picture of the shown map and is hidden by none; the nearest free footprint when no spot is that clear.
    /// </summary>
    public (int X, int Z) FirstSpot(int x, int z, int side, Sprite? look)
    {
        var context = GameManager._instance;
        var grid = context?.mapCreator;
        var parents = context?.initialDataLoader?.parentBuildings;
        var map = context?.indexMap ?? 0;
        var parent = parents != null && map >= 0 && map < parents.Length ? parents[map] : null;
        var camera = Camera.MainOf(Runtime);
        if (grid == null || parent == null || camera == null || grid.resolutionX < 1 || !grid.IsBuilt)
        {
            return NearestFreeCell(x, z, side);
        }

        var plot = Plot(parent.Owner, grid);
        var drawn = new List<UiBounds>();
        foreach (var child in parent.Owner.Children)
        {
            if (child.ActiveSelf && Editor.ControllerManager.DrawnBounds(child, camera) is { } rect)
            {
                drawn.Add(rect);
            }
        }

        var width = Math.Max(1, side) * grid.dividerX * StructureData.LookWidthPerCell;
        for (var ring = 0; ring < plot.Cells; ring++)
        {
            for (var dz = -ring; dz <= ring; dz++)
            {
                for (var dx = -ring; dx <= ring; dx++)
                {
                    var (cx, cz) = (x + dx, z + dz);
                    if (Math.Max(Math.Abs(dx), Math.Abs(dz)) != ring || !plot.IsFree(cx, cz, side))
                    {
                        continue;
                    }

                    var foot = ((side & 1) == 1 ? grid.gridPos[cz][cx] : grid.gridPoseven[cz][cx]) + new Vector3(0, StructureData.StandHeight + StructureData.LookHeight, 0);
                    var picture = SpritePicking.DrawnRect(camera, look, foot, new Vector2(width, width), StructureTemplate.LookPivot);
                    if (!drawn.Exists(other => Overlap(other, picture)))
                    {
                        return (cx, cz);
                    }
                }
            }
        }

        return NearestFreeCell(x, z, side);
    }

    private static bool Overlap(UiBounds a, UiBounds b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;

    // the cells of the map's footprints
    private static VillagePlot Plot(SceneObject parent, Editor.MapCreator grid)
    {
        var plot = new VillagePlot(Math.Min(grid.resolutionX, grid.resolutionZ));
        foreach (var child in parent.Children)
        {
            if (child.ActiveSelf && child.GetComponent<StructureData>() is { dimension: > 0 } standing)
            {
                plot.TryTake(standing.indexPos[0], standing.indexPos[1], standing.dimension);
            }
        }

        return plot;
    }

    /// <summary>
    /// The cell nearest (<paramref name="x"/>, <paramref name="z"/>), in rings around it, where a footprint of side
    /// <paramref name="side"/> stands on free ground of the shown map; the cell itself when the map has no such spot.
    /// </summary>
    public (int X, int Z) NearestFreeCell(int x, int z, int side)
    {
        var context = GameManager._instance;
        var grid = context?.mapCreator;
        var parents = context?.initialDataLoader?.parentBuildings;
        var map = context?.indexMap ?? 0;
        var parent = parents != null && map >= 0 && map < parents.Length ? parents[map] : null;
        if (grid == null || parent == null || grid.resolutionX < 1)
        {
            return (x, z);
        }

        var plot = Plot(parent.Owner, grid);
        for (var ring = 0; ring < plot.Cells; ring++)
        {
            for (var dz = -ring; dz <= ring; dz++)
            {
                for (var dx = -ring; dx <= ring; dx++)
                {
                    if (Math.Max(Math.Abs(dx), Math.Abs(dz)) == ring && plot.IsFree(x + dx, z + dz, side))
                    {
                        return (x + dx, z + dz);
                    }
                }
            }
        }

        return (x, z);
    }
}
