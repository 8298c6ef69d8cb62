using System.Numerics;
using Engine;
using Game.Core;
using Game.Model;
using Game.Village.Structures;

namespace Game.Village.Editor;

public sealed partial class MapCreator
{
    /// <summary>Checker bases of the three looks in <see cref="grassMaterials"/>; the ring pair follows each base.</summary>
    public const int HomeBase = 0;
    public const int BattleRingBase = 4;
    public const int FarBase = 6;
    public const int NearBase = 10;

    /// <summary>Look indices of the side, corner and structure-ground materials.</summary>
    public const int HomeLook = 0;
    public const int FarLook = 1;
    public const int NearLook = 2;

    /// <summary>Cell and border points stand this far above the ground object.</summary>
    public const float PointHeight = 2f;

    /// <summary>The flat tile cloned for every cell and border tile.</summary>
    public SceneObject? gridGrass;

    /// <summary>Cell materials by index: checker and ring pairs (odd, even) per look, the battle ring at 4 and 5.</summary>
    public GroundMaterial?[] grassMaterials = new GroundMaterial?[2];

    /// <summary>Border side tiles by look: 0 map 0, 1 maps 5 and up, 2 maps 1 to 4.</summary>
    public GroundMaterial?[] materialGrassSide1 = new GroundMaterial?[3];

    public GroundMaterial?[] materialGrassCorner1 = new GroundMaterial?[3];

    /// <summary>The ground tiles under structures, by look.</summary>
    public GroundMaterial?[] materialGrassBuilding = new GroundMaterial?[3];

    /// <summary>Cell centres: row z, element x.</summary>
    public List<List<Vector3>> gridPos = new();

    /// <summary>Cell corners: row z, element x is the corner cell [x, z] shares with [x + 1, z + 1].</summary>
    public List<List<Vector3>> gridPoseven = new();

    public float dividerX;
    public float dividerZ;

    /// <summary>The ground: its world scale is its size, its position its centre, its first child the tiles' parent.</summary>
    public SceneObject? terrainGrass;

    /// <summary>The ground tile placed under each structure.</summary>
    public SceneObject? buildingGrass;

    public int resolutionX;
    public int resolutionZ;
    public float originX;
    public float originZ;
    public float dimX;
    public float dimZ;

    /// <summary>The tile of each cell: row z, element x.</summary>
    public List<List<SceneObject>> grassesMap = new();

    public List<SceneObject> mainGrass = new();
    public List<SceneObject> pojokGrass = new();
    public List<SceneObject> setengahGrass = new();

    /// <summary>Per village map index, the ground tiles under that map's structures.</summary>
    public List<List<SceneObject>> buildingGrasses = new();

    /// <summary>The tiles tinted as structure rings, oldest first.</summary>
    public List<ChangeGrassData> changeGrassDatas = new();

    public SceneObject? bgMapHome;
    public SceneObject? bgMapTreasure;
    public SceneObject? bgMapDefense;

    /// <summary>The village map whose look the rings use.</summary>
    public int indexTargetMap;

    private bool _built;

    /// <summary>A tile tinted as part of a ring, and whether its row plus column is odd.</summary>
    public sealed class ChangeGrassData
    {
        public SceneObject? changedGrass;
        public bool isWhite;
    }

    /// <summary>True once the cell table and the tiles exist.</summary>
    public bool IsBuilt => _built;

    public bool IsInside(int x, int z) => x >= 0 && x < resolutionX && z >= 0 && z < resolutionZ;

    /// <summary>The checker base of a map's look: 0 for map 0 and below, 10 for maps 1 to 4, 6 above.</summary>
    public static int CheckerBaseOf(int indexMap) => indexMap < 1 ? HomeBase : indexMap <= 4 ? NearBase : FarBase;

    /// <summary>The look index of a map for borders and structure ground: 0, 2 for maps 1 to 4, 1 above.</summary>
    public static int LookOf(int indexMap) => indexMap < 1 ? HomeLook : indexMap <= 4 ? NearLook : FarLook;

    // The grid is measured and built once; a second call (the loader makes sure of it) changes nothing.
    partial void OnInitialStart()
    {
        if (_built)
        {
            return;
        }

        if (terrainGrass == null || gridGrass == null || resolutionX < 1 || resolutionZ < 1)
        {
            Log.Error($"The village grid needs a ground, a tile and at least one cell each way (here {resolutionX} x {resolutionZ}).");
            return;
        }

        var ground = terrainGrass.Transform;
        var scale = ground.LossyScale;
        dimX = scale.X;
        dimZ = scale.Z;
        dividerX = dimX / resolutionX;
        dividerZ = dimZ / resolutionZ;
        originX = ground.Position.X - (dimX * 0.5f);
        originZ = ground.Position.Z - (dimZ * 0.5f);
        SetGridPos();

        var maps = GameManager._instance?.userStatsDataStore?.userStatsData?.mapPlayer.Length ?? InitialDataLoader.MapCount;
        buildingGrasses = new List<List<SceneObject>>();
        for (var i = 0; i < maps; i++)
        {
            buildingGrasses.Add(new List<SceneObject>());
        }

        _built = true;
    }

    /// <summary>The grid as a battle stands on it.</summary>
    public Combat.BattleGrid BattleGrid => new(originX, originZ, dividerX, resolutionX);

    /// <summary>The centre of cell [x, z], also for cells outside the grid.</summary>
    public Vector3 CellCentre(int x, int z) =>
        new(originX + ((x + 0.5f) * dividerX), GroundHeight + PointHeight, originZ + ((z + 0.5f) * dividerZ));

    /// <summary>The corner cell [x, z] shares with [x + 1, z + 1].</summary>
    public Vector3 CellCorner(int x, int z) => CellCentre(x, z) + new Vector3(dividerX / 2f, 0, dividerZ / 2f);

    private float GroundHeight => terrainGrass?.Transform.Position.Y ?? 0f;

    public void SetGridPos()
    {
        var parent = terrainGrass!.ChildCount > 0 ? terrainGrass.GetChild(0) : terrainGrass;
        if (resolutionZ >= 1)
        {
            for (var z = 0; z < resolutionZ; z++)
            {
                var centres = new List<Vector3>();
                var corners = new List<Vector3>();
                gridPos.Add(centres);
                gridPoseven.Add(corners);
                for (var x = 0; x < resolutionX; x++)
                {
                    centres.Add(CellCentre(x, z));
                    corners.Add(CellCorner(x, z));
                }
            }
        }

        grassesMap = new List<List<SceneObject>>();
        for (var z = 0; z < resolutionZ; z++)
        {
            var row = new List<SceneObject>();
            grassesMap.Add(row);
            for (var x = 0; x < resolutionX; x++)
            {
                var tile = Tile(CellCentre(x, z), 0f, parent);
                row.Add(tile);
                mainGrass.Add(tile);
                SetChangeMat(tile, x, HomeBase, (z & 1) == 1);
            }
        }

        // The border: below row 0, right of the last column, above the last row, left of column 0.
        var lastX = resolutionX - 1;
        var lastZ = resolutionZ - 1;
        for (var x = 0; x < resolutionX; x++)
        {
            Side(CellCentre(x, 0) - new Vector3(0, 0, dividerZ), 180f, parent);
        }

        Corner(CellCentre(lastX, 0) + new Vector3(dividerX, 0, -dividerZ), 180f, parent);
        for (var z = 0; z < resolutionZ; z++)
        {
            Side(CellCentre(lastX, z) + new Vector3(dividerX, 0, 0), 90f, parent);
        }

        Corner(CellCentre(lastX, lastZ) + new Vector3(dividerX, 0, dividerZ), 90f, parent);
        Corner(CellCentre(0, lastZ) + new Vector3(-dividerX, 0, dividerZ), 0f, parent);
        for (var x = 0; x < resolutionX; x++)
        {
            Side(CellCentre(x, lastZ) + new Vector3(0, 0, dividerZ), 0f, parent);
        }

        Corner(CellCentre(0, 0) + new Vector3(-dividerX, 0, -dividerZ), 270f, parent);
        for (var z = 0; z < resolutionZ; z++)
        {
            Side(CellCentre(0, z) - new Vector3(dividerX, 0, 0), -90f, parent);
        }
    }

    private void Side(Vector3 at, float yaw, SceneObject parent)
    {
        var tile = Tile(at, yaw, parent);
        materialGrassSide1[HomeLook]?.ApplyTo(tile);
        setengahGrass.Add(tile);
    }

    private void Corner(Vector3 at, float yaw, SceneObject parent)
    {
        var tile = Tile(at, yaw, parent);
        materialGrassCorner1[HomeLook]?.ApplyTo(tile);
        pojokGrass.Add(tile);
    }

    // The tile lies flat by itself; the yaw turns a border picture's outer edge outward.
    private SceneObject Tile(Vector3 at, float yaw, SceneObject parent)
    {
        var tile = SceneObject.Instantiate(gridGrass!, at, Transform.FromEuler(new Vector3(0, yaw, 0)), parent);
        SetWorldScale(tile, new Vector3(dividerX, 1f, dividerZ));
        return tile;
    }

    internal static void SetWorldScale(SceneObject obj, Vector3 scale)
    {
        var parent = obj.Parent?.Transform.LossyScale ?? Vector3.One;
        obj.Transform.LocalScale = new Vector3(Div(scale.X, parent.X), Div(scale.Y, parent.Y), Div(scale.Z, parent.Z));
    }

    private static float Div(float a, float b) => b == 0 ? a : a / b;

    /// <summary>The checker material: base + 1 when column plus row is even, base when it is odd.</summary>
    public void SetChangeMat(SceneObject newObj, int index, int indexMat, bool isOdd)
    {
        var even = ((index + (isOdd ? 1 : 0)) & 1) == 0;
        Material(even ? indexMat + 1 : indexMat)?.ApplyTo(newObj);
    }

    /// <summary>Gives every cell tile its checker material of the base anew; the list passed is not used.</summary>
    public void ChangeMainGrass(List<SceneObject>? grass, int grassIndex)
    {
        for (var z = 0; z < grassesMap.Count; z++)
        {
            var row = grassesMap[z];
            for (var x = 0; x < row.Count; x++)
            {
                SetChangeMat(row[x], x, grassIndex, (z & 1) == 1);
            }
        }
    }

    /// <summary>Gives every tile of the list that still exists the material.</summary>
    public void ChangeGrassMaterial(List<SceneObject>? grass, GroundMaterial? materialGrass)
    {
        if (grass == null || materialGrass == null)
        {
            return;
        }

        foreach (var tile in grass)
        {
            if (tile is { IsDestroyed: false, IsDestroyPending: false })
            {
                materialGrass.ApplyTo(tile);
            }
        }
    }

    partial void OnSetBGMap(int indexMap)
    {
        MapManager.instance?.MapChange(indexMap);
        var look = LookOf(indexMap);
        ChangeMainGrass(mainGrass, CheckerBaseOf(indexMap));

        var gm = GameManager._instance;
        var loader = gm?.initialDataLoader;
        var home = gm == null || gm.gameState == GameManager.GameState.isWorldMap;
        var parents = loader?.parentBuildings;
        var shown = gm?.indexMap ?? 0;
        SetAttackArea(home
            ? (parents != null && shown >= 0 && shown < parents.Length ? parents[shown] : null)
            : loader?.parentBuildingBattle);

        ChangeGrassMaterial(setengahGrass, materialGrassSide1[look]);
        ChangeGrassMaterial(pojokGrass, materialGrassCorner1[look]);
        if (indexMap >= 0 && indexMap < buildingGrasses.Count)
        {
            ChangeGrassMaterial(buildingGrasses[indexMap], materialGrassBuilding[look]);
        }
    }

    /// <summary>Restores the last rings and tints the one-cell ring around each structure under the parent.</summary>
    public void SetAttackArea(Transform? parent)
    {
        var gm = GameManager._instance;
        var state = gm?.gameState ?? GameManager.GameState.isWorldMap;
        indexTargetMap = state switch
        {
            GameManager.GameState.isWorldMap => gm?.indexMap ?? 0,
            GameManager.GameState.isVisitFriend => gm?.indexMapVisit ?? 0,
            _ => 0,
        };

        var restore = CheckerBaseOf(indexTargetMap);
        while (changeGrassDatas.Count > 0)
        {
            var entry = changeGrassDatas[0];
            changeGrassDatas.RemoveAt(0);
            if (entry.changedGrass is { IsDestroyed: false })
            {
                Material(entry.isWhite ? restore : restore + 1)?.ApplyTo(entry.changedGrass);
            }
        }

        if (parent == null)
        {
            return;
        }

        var master = gm?.structureListStore?.structureList;
        foreach (var child in parent.Owner.Children)
        {
            var data = child.GetComponent<StructureData>();
            if (data == null || child.IsDestroyPending || !HasRing(child, master))
            {
                continue;
            }

            var d = data.dimension;
            var h = d / 2;
            var x = data.indexPos[0];
            var z = data.indexPos[1];
            var (low, high) = (d & 1) == 1 ? (-h - 1, h + 1) : (-h, h + 1);
            for (var r = z + low; r <= z + high; r++)
            {
                if (r < 0 || r >= resolutionZ)
                {
                    continue;
                }

                if (r == z + low || r == z + high)
                {
                    for (var c = x + high; c >= x + low; c--)
                    {
                        SetChangeMaterialAttackArea(r, c);
                    }
                }
                else
                {
                    SetChangeMaterialAttackArea(r, x + high);
                    SetChangeMaterialAttackArea(r, x + low);
                }
            }
        }
    }

    // decorations and obstacles get no ring
    private static bool HasRing(SceneObject child, List<StructureDetail>? master)
    {
        var id = child.GetComponent<StructureComponent>()?.userStructure?.idbuildings ?? 0;
        if (master == null || id < 1 || id > master.Count)
        {
            return !child.CompareTag(VillageLayers.ObstacleTag);
        }

        var type = master[id - 1].listInfoStructureData?.structuretype;
        return type is not (StructureType.Decoration or StructureType.Obstacle);
    }

    /// <summary>Tints the tile at row <paramref name="indexChangeX"/>, column <paramref name="indexChangeZ"/> as part of a ring.</summary>
    public void SetChangeMaterialAttackArea(int indexChangeX, int indexChangeZ)
    {
        var r = indexChangeX;
        var c = indexChangeZ;
        if (r < 0 || r >= grassesMap.Count || c < 0 || c >= grassesMap[r].Count)
        {
            return;
        }

        var tile = grassesMap[r][c];
        var odd = ((r + c) & 1) == 1;
        var state = GameManager._instance?.gameState ?? GameManager.GameState.isWorldMap;
        int[] rings = state is GameManager.GameState.isWorldMap or GameManager.GameState.isVisitFriend
            ? [HomeBase + 2, NearBase + 2, FarBase + 2]
            : [BattleRingBase];
        foreach (var ring in rings)
        {
            if (Material(odd ? ring : ring + 1) is { } shown && shown.IsOn(tile))
            {
                return;
            }
        }

        var chosen = rings.Length == 1 ? BattleRingBase : CheckerBaseOf(indexTargetMap) + 2;
        Material(odd ? chosen : chosen + 1)?.ApplyTo(tile);
        changeGrassDatas.Add(new ChangeGrassData { changedGrass = tile, isWhite = odd });
    }

    private GroundMaterial? Material(int index) => index >= 0 && index < grassMaterials.Length ? grassMaterials[index] : null;
}
