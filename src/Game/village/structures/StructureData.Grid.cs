using System.Numerics;
using Engine;
using Game.Core;
using Game.Model;
using Game.Village.Editor;

namespace Game.Village.Structures;

public sealed partial class StructureData
{
    /// <summary>A placed structure stands this far above its cell point.</summary>
    public const float StandHeight = 7f;

    /// <summary>How far down the cell-finding ray and the edge-zone ray reach.</summary>
    public const float RayLength = 1000f;

    /// <summary>A structure's picture is this many footprints wide, so its ground meets the footprint's corners.</summary>
    public const float LookWidthPerCell = 2f;

    /// <summary>The last hit of this component's ray casts.</summary>
    public RaycastHit hit;

    /// <summary>The cell [x, z] the structure stands on or is dragged over.</summary>
    public int[] indexPos = new int[2];

    /// <summary>The cell it stood on when it was selected; unselecting a refused drop puts it back here.</summary>
    public int[] previousPos = new int[2];

    /// <summary>Footprint side in cells.</summary>
    public int dimension;

    /// <summary>What the bounce animates: the look, or the scaffold's look while under construction.</summary>
    public SceneObject? animationObj;

    /// <summary>Where the cell-finding ray starts; the object itself unless set otherwise.</summary>
    public Transform? origin;

    /// <summary>Odd footprints snap to cell centres, even ones to cell corners.</summary>
    public bool isOdd;

    /// <summary>One probe point per footprint cell: its offset from the structure along x and z.</summary>
    public List<Vector3> colliderGrassSpot = new();

    public GrassCollider? grassCollider;

    /// <summary>The rest scale of <see cref="animationObj"/>, to which the bounce returns.</summary>
    public Vector3 originalScale = Vector3.One;

    /// <summary>The construction scaffold template.</summary>
    public SceneObject? constructionObj;

    private static MapCreator? Grid => GameManager._instance?.mapCreator;

    private static float CellX => Grid is { dividerX: > 0 } grid ? grid.dividerX : DefaultCell;

    /// <summary>Sets <see cref="isOdd"/> for an odd footprint; never clears it.</summary>
    public void AskIsOdd()
    {
        if ((dimension & 1) == 1)
        {
            isOdd = true;
        }
    }

    /// <summary>Sizes the look and the pick box to the footprint, caches the probe and the look's rest scale.</summary>
    public void SetChildrenComponent()
    {
        if (Owner.ChildCount == 0)
        {
            return;
        }

        FitToFootprint();
        if (Owner.ChildCount > 1)
        {
            grassCollider = Owner.GetChild(1).GetComponent<GrassCollider>();
        }

        originalScale = Owner.GetChild(0).Transform.LossyScale;
    }

    public void SetAnimationObj(SceneObject? obj)
    {
        animationObj = obj;
        if (obj != null)
        {
            originalScale = obj.Transform.LossyScale;
        }
    }

    public void SetOrigin() => origin ??= Transform;

    /// <summary>Moves the object onto its cell: the centre for odd footprints, the corner for even ones, raised by <see cref="StandHeight"/>.</summary>
    public void SetPos()
    {
        var grid = Grid;
        if (grid == null || !grid.IsBuilt)
        {
            return;
        }

        var x = indexPos[0];
        var z = indexPos[1];
        Vector3 target;
        if (grid.IsInside(x, z))
        {
            target = isOdd ? grid.gridPos[z][x] : grid.gridPoseven[z][x];
        }
        else
        {
            // off the grid the object still follows the finger, at the would-be centre
            var height = grid.gridPos.Count > 0 && grid.gridPos[0].Count > 0 ? grid.gridPos[0][0].Y : grid.CellCentre(0, 0).Y;
            target = new Vector3((x * grid.dividerX) + grid.originX + (grid.dividerX * 0.5f), height, (z * grid.dividerZ) + grid.originZ + (grid.dividerZ * 0.5f));
        }

        Transform.Position = target + new Vector3(0, StandHeight, 0);
    }

    /// <summary>Finds the cell under <see cref="origin"/> by a ray down against the ground; without a hit the cell stays.</summary>
    public void SetRayCastPos()
    {
        var grid = Grid;
        var from = (origin ?? Transform).Position;
        if (grid?.terrainGrass == null || grid.dividerX == 0 || grid.dividerZ == 0)
        {
            return;
        }

        if (!Runtime.Physics.Raycast(new Ray(from, -Vector3.UnitY), out var found, RayLength, LayerMask.FromLayer(VillageLayers.Terrain)))
        {
            return;
        }

        hit = found;
        var ground = grid.terrainGrass.Transform.Position;
        indexPos[0] = (int)(((grid.dimX * 0.5f) - ground.X + found.Point.X) / grid.dividerX);
        indexPos[1] = (int)(((grid.dimZ * 0.5f) - ground.Z + found.Point.Z) / grid.dividerZ);
    }

    /// <summary>Snaps to the cell and lets the placement probe test the spot again.</summary>
    public void DetectGrid()
    {
        SetPos();
        grassCollider?.CheckColliderGrass();
    }

    /// <summary>Lays the ground tile and the probe points, sizes the colliders and tests the spot.</summary>
    public void SetSpawnGrass()
    {
        var grid = Grid;
        var gm = GameManager._instance;
        if (grid == null || Owner.ChildCount < 2)
        {
            return;
        }

        if (!_lookFitted)
        {
            // an obstacle is placed without SetChildrenComponent
            FitToFootprint();
            originalScale = Owner.GetChild(0).Transform.LossyScale;
        }

        var holder = Owner.GetChild(1);
        if (grid.buildingGrass != null)
        {
            var at = new Vector3(Transform.Position.X, holder.Transform.Position.Y - 1f, Transform.Position.Z);
            var tile = SceneObject.Instantiate(grid.buildingGrass, at, Transform.FromEuler(new Vector3(0, -90f, 0)), holder);
            MapCreator.SetWorldScale(tile, new Vector3((dimension * grid.dividerX) - 0.2f, 1f, (dimension * grid.dividerZ) - 0.2f));
            tile.SetAsFirstSibling();
            if (GroundListIndex(gm) is { } map && map >= 0 && map < grid.buildingGrasses.Count)
            {
                grid.buildingGrasses[map].Add(tile);
            }
        }

        colliderGrassSpot.Clear();
        var half = (1 - dimension) / 2f;
        for (var i = 0; i < dimension; i++)
        {
            for (var j = 0; j < dimension; j++)
            {
                colliderGrassSpot.Add(new Vector3((j + half) * grid.dividerX, holder.Transform.Position.Y, (i + half) * grid.dividerZ));
            }
        }

        SetGrassCollider(grid, gm);
        grassCollider?.CheckColliderGrass();
    }

    // The list of the map the structure stands on; a replay files its tiles nowhere.
    private static int? GroundListIndex(GameManager? gm) => (gm?.gameState ?? GameManager.GameState.isWorldMap) switch
    {
        GameManager.GameState.isWorldMap => gm?.indexMap ?? 0,
        GameManager.GameState.isPVP or GameManager.GameState.isQuest => gm?.attackManager?.indexMapTerserang ?? 0,
        GameManager.GameState.isVisitFriend => gm?.indexMapVisit ?? 0,
        _ => null,
    };

    private void SetGrassCollider(MapCreator grid, GameManager? gm)
    {
        var holder = Owner.GetChild(1);
        if (holder.GetComponent<BoxCollider>() is { } ground)
        {
            ground.Size = new Vector3(dimension * grid.dividerX, 0.2f, dimension * grid.dividerX);
        }

        var home = (gm?.gameState ?? GameManager.GameState.isWorldMap) == GameManager.GameState.isWorldMap;
        if (home || CategoryOf(gm) == StructureType.Decoration)
        {
            return;
        }

        // the structure and the ring of cells around it: no unit may be deployed there
        var zone = new SceneObject(Runtime, "Attack Collider", Owner) { Layer = VillageLayers.NoDeploy, Tag = VillageLayers.ProhibitAttackTag };
        zone.Transform.Position = holder.Transform.Position - new Vector3(0, 8f, 0);
        var box = zone.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3((dimension + 2) * grid.dividerX, 0.3f, (dimension + 2) * grid.dividerX);
    }

    private StructureType? CategoryOf(GameManager? gm)
    {
        var id = GetComponent<StructureComponent>()?.userStructure?.idbuildings ?? 0;
        var master = gm?.structureListStore?.structureList;
        return master != null && id >= 1 && id <= master.Count ? master[id - 1].listInfoStructureData?.structuretype : null;
    }

    /// <summary>Tells the camera whether the dragged structure lies under one of its screen-edge zones.</summary>
    public void SetRayCastToCam()
    {
        var camera = Camera.MainOf(Runtime);
        if (camera == null)
        {
            return;
        }

        if (Runtime.Physics.Raycast(new Ray(Transform.Position, -camera.Transform.Forward), out var found, RayLength, LayerMask.FromLayer(VillageLayers.EdgeZones)))
        {
            hit = found;
            NewCameraController.isReceivedRaycast = found.Owner.CompareTag(VillageLayers.TriggerButtonTag);
        }
        else
        {
            // out from under every zone the pan stops
            NewCameraController.isReceivedRaycast = false;
        }
    }

    private bool _lookFitted;

    /// <summary>The look (and the pick box on the object) sized to the footprint on the grid's cells.</summary>
    private void FitToFootprint()
    {
        _lookFitted = true;
        var grid = Grid;
        var cellX = CellX;
        var cellZ = grid is { dividerZ: > 0 } ? grid.dividerZ : DefaultCell;
        FitLook(Owner.GetChild(0), cellX);
        if (GetComponent<BoxCollider>() is { } pick)
        {
            var height = dimension * cellX;
            pick.Size = new Vector3(dimension * cellX, height, dimension * cellZ);
            pick.Center = new Vector3(0, LookHeight + (height / 2f), 0);
        }
    }

    /// <summary>A look's picture is as wide as the footprint allows; its children keep their share.</summary>
    internal void FitLook(SceneObject look, float cell)
    {
        var width = Math.Max(1, dimension) * cell * LookWidthPerCell;
        MapCreator.SetWorldScale(look, new Vector3(width, width, width));
    }

    /// <summary>Cell size used before a grid exists.</summary>
    public const float DefaultCell = 10f;

    /// <summary>Height of the look's foot below the object, so the picture stands on its tiles.</summary>
    public const float LookHeight = -(StandHeight - 0.2f);
}
