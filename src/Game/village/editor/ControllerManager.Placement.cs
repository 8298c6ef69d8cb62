using System.Numerics;
using Engine;
using Game.Core;
using Game.Model;
using Game.Village.Structures;

namespace Game.Village.Editor;

// A new structure waiting for its purchase: the next wall of a bought row, and its removal when the
// selection ends unpaid.
public sealed partial class ControllerManager
{
    /// <summary>Master index of the wall.</summary>
    public const int WallMasterIndex = StructureKinds.Wall - 1;

    // the cell beside the wall, on each side: ahead, behind, right, left
    private static readonly (int X, int Z)[] WallSides = [(0, 1), (0, -1), (1, 0), (-1, 0)];

    /// <summary>Places an unpaid new structure of master index <paramref name="idObj"/> on cell (index0, index1) and selects it.</summary>
    public void SetBuyNewObj(int index0, int index1, int idObj)
    {
        UnselectStructure();
        var context = GameManager._instance;
        var grid = context?.mapCreator;
        if (context == null || grid == null || index1 < 0 || index1 >= grid.gridPos.Count || index0 < 0 || index0 >= grid.gridPos[index1].Count)
        {
            return;
        }

        var master = context.structureListStore?.structureList;
        var parents = context.initialDataLoader?.parentBuildings;
        var parent = parents != null && context.indexMap >= 0 && context.indexMap < parents.Length ? parents[context.indexMap] : null;
        if (master == null || idObj < 0 || idObj >= master.Count || master[idObj].structureObject is not { } template || parent == null)
        {
            return;
        }

        var side = master[idObj].listInfoStructureData?.grass ?? 1;
        var at = (side & 1) == 1 ? grid.gridPos[index1][index0] : grid.gridPoseven[index1][index0];
        var placed = SceneObject.Instantiate(template, at, Transform.Rotation, parent.Owner);
        var data = placed.GetComponent<StructureData>();
        if (data != null)
        {
            data.dimension = side;
        }

        // the record of an unpaid structure: its type at level 0, no server row yet
        if (placed.GetComponent<StructureComponent>() is { } component)
        {
            component.userStructure = new UserStructure
            {
                idbuildings = idObj + 1,
                structureName = master[idObj].structureName,
                idmap = context.indexMap,
                structure_level = 0,
                posisi_grid = [index0, index1],
                progress = 100f,
            };
        }

        // the look and the pick box take the footprint's size before the selection keeps the box's
        // size, so the box the selection gives back on its end is the fitted one
        data?.AskIsOdd();
        data?.SetChildrenComponent();
        SelectStructure(placed);
        if (data == null)
        {
            return;
        }

        data.indexPos[0] = index0;
        data.indexPos[1] = index1;
        data.SetPos();
        data.SetSpawnGrass();
        if (context.indexMap >= 1 && placed.ChildCount > 1 && placed.GetChild(1).ChildCount > 0)
        {
            var look = context.indexMap <= 4 ? 2 : 1;
            grid.ChangeGrassMaterial([placed.GetChild(1).GetChild(0)], grid.materialGrassBuilding[look]);
        }
    }

    /// <summary>Lays out the next wall of a bought row on the far side from the wall's neighbour, while the castle allows more walls.</summary>
    public void BuyNewWall()
    {
        var context = GameManager._instance;
        var allowed = context?.unlockStructureStore?.unlockStructures.unlockStructuresList.FirstOrDefault(u => u.idbuildings == StructureKinds.Wall)?.quantity ?? 0;
        var counters = context?.userStatsDataStore?.structureCounters;
        var perMap = counters != null && WallMasterIndex < counters.Count ? counters[WallMasterIndex].totalStructureEveryMap : null;
        var owned = perMap != null && context!.indexMap >= 0 && context.indexMap < perMap.Count ? perMap[context.indexMap] : 0;
        if (owned >= allowed || selectedData == null || selectedStructure == null)
        {
            ChooseSelectorButton(selectedData);
            context?.uiManager?.ActiveButtonSelector(true);
            return;
        }

        var (x, z) = (selectedData.indexPos[0], selectedData.indexPos[1]);
        indexMoveWall ??= NeighbourWallSide(selectedStructure);
        var (dx, dz) = indexMoveWall is { } found ? WallSides[found] : WallSides[0];
        SetBuyNewObj(x - dx, z - dz, WallMasterIndex);
    }

    // the first side, in the order ahead, behind, right, left, on which a wall stands one cell away
    private int? NeighbourWallSide(SceneObject wall)
    {
        for (var i = 0; i < WallSides.Length; i++)
        {
            if (WallOneCellAway(wall, WallSides[i]) != null)
            {
                return i;
            }
        }

        return null;
    }

    /// <summary>The wall one cell from <paramref name="wall"/> in a direction of the grid, if there is one.</summary>
    private SceneObject? WallOneCellAway(SceneObject wall, (int X, int Z) side)
    {
        var cell = CellSize;
        var direction = new Vector3(side.X, 0, side.Z);
        var count = Runtime.Physics.RaycastAll(new Ray(wall.Transform.Position, direction), _wallHits, cell, LayerMask.FromLayer(VillageLayers.Placed));
        for (var i = 0; i < count; i++)
        {
            var o = _wallHits[i].Owner;
            if (o != wall && (o.CompareTag(VillageLayers.BuildingTag) || o.CompareTag(GrupBuildingsTag)) &&
                o.GetComponent<StructureComponent>()?.userStructure?.idbuildings == StructureKinds.Wall)
            {
                return o;
            }
        }

        return null;
    }

    private readonly RaycastHit[] _wallHits = new RaycastHit[8];

    /// <summary>Removes an unpaid new structure when its selection ends; inside the first lessons or with a wall row selected it does nothing.</summary>
    public void CancelBuild()
    {
        var context = GameManager._instance;
        if ((context is { isTutorial: true } && context.currentTutorial <= 10) || selectedWalls.Count > 0)
        {
            return;
        }

        if (selectedStructureComponent?.userStructure is { structure_level: not 0 })
        {
            context?.uiManager?.ActiveButtonSelector(true);
            prohibitedToSelect = true;
            return;
        }

        isReselect = false;
        var structure = selectedStructure;
        if (arrowMove is { ActiveSelf: true })
        {
            SetUnactiveArrowMove();
        }

        if (structure != null && selectedData is { isOwnBuilding: false })
        {
            structure.Destroy();
        }

        if (selectedStructureComponent?.userStructure?.idbuildings == StructureKinds.Wall &&
            context?.castleRequirementStore?.castelRequirementLists?.structureNeeded is { } needed)
        {
            var wallGo = context.structureManager?.idStructureGoWall ?? 0;
            foreach (var entry in needed.Where(e => e.idbuildings == StructureKinds.Wall && e.idStructureGO != 0))
            {
                entry.idStructureGO = wallGo;
            }
        }

        selectedStructure = null;
        selectedData = null;
        selectedStructureComponent = null;
        _lifted = false;
        triggerCamButtom?.SetActive(false);
        context?.uiManager?.ActiveButtonSelector(false);
        var grounds = context?.mapCreator?.buildingGrasses;
        var map = context?.indexMap ?? 0;
        if (grounds != null && map >= 0 && map < grounds.Count && grounds[map].Count > 0)
        {
            grounds[map].RemoveAt(grounds[map].Count - 1);
        }

        prohibitedToSelect = true;
    }
}
