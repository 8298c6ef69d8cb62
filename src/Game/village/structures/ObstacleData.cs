using System.Globalization;
using System.Numerics;
using Engine;
using Game.Core;
using Game.Model;
using Game.Village.Editor;

namespace Game.Village.Structures;

/// <summary>
/// An obstacle on the grid: a stored one takes its cell from its record, a new one finds a free cell
/// of its own, draws its crystal reward and is reported to the server. Its removal is in the other part.
/// </summary>
public sealed partial class ObstacleData : Component
{
    /// <summary>Random cells a new obstacle tries before it looks at every cell in turn.</summary>
    public const int RandomCellTries = 200;

    /// <summary>How far an obstacle stands below a structure on its cell.</summary>
    public const float SunkBy = 0.5f;

    public bool isPlaced;
    public StructureData? obsStructureData;
    public GrassCollider? obsGrassCollider;
    public UserObstacleDetailData? userObsDetailData;

    /// <summary>Seconds the removal takes.</summary>
    public float buildTime;

    /// <summary>Removal progress, 0 to 100.</summary>
    public float progress;

    /// <summary>Seconds of the removal so far.</summary>
    public float time;

    public bool isPaused;

    /// <summary>A removal has started on this object.</summary>
    public bool isPlay;

    /// <summary>The construction bar during a removal.</summary>
    public SceneObject? obsConstruction;

    private static GameManager? Context => GameManager._instance;

    private StructureComponent? Structure => GetComponent<StructureComponent>();

    protected override void OnStart()
    {
        obsStructureData = GetComponent<StructureData>();
        if (Owner.ChildCount > 1 && obsStructureData != null)
        {
            obsGrassCollider = Owner.GetChild(1).GetComponent<GrassCollider>();
            obsStructureData.grassCollider = obsGrassCollider;
            obsStructureData.SetAnimationObj(Owner.GetChild(0));
        }

        // one spawned as a structure of a village (a showcase, a visit) has no obstacle record and stays as placed
        var gm = Context;
        var record = userObsDetailData;
        var data = obsStructureData;
        if (record == null)
        {
            return;
        }

        if (gm == null || data == null)
        {
            Log.Warning($"The obstacle {Owner.Name} stands without the scene context or its structure data.");
            return;
        }

        isPlay = false;
        var master = gm.structureListStore?.structureList;
        var entry = master != null && record.idObstacle >= 1 && record.idObstacle <= master.Count ? master[record.idObstacle - 1] : null;
        if (data.dimension == 0 && entry?.listInfoStructureData is { } info)
        {
            data.dimension = info.grass;
        }

        data.AskIsOdd();
        var kinds = gm.obsList?.obstacleList?.obstacleDataDetail;
        if (kinds is { Count: > 0 })
        {
            record.idObsList = record.idObstacle - kinds[0].id;
        }

        var kind = kinds != null && record.idObsList >= 0 && record.idObsList < kinds.Count ? kinds[record.idObsList] : null;
        record.name ??= kind?.name ?? entry?.structureName;
        var structure = Structure;
        if (structure != null)
        {
            var mirror = structure.userStructure ??= new UserStructure();
            mirror.idbuildings = record.idObstacle;
            mirror.structureName = record.name;
            mirror.structure_level = 0;
        }

        record.idObstacleUnique = record.indexUserObstacleList + 1;
        var row = master.LevelRow(record.idObstacle, 0);
        record.xpReward = row?.xp_award ?? 0;
        record.obstacleWillRemoveSceneobject = Owner;
        record.idmap = ConvertIndexMapToIDMap();
        buildTime = row?.time_to_build ?? 0;

        if (isPlaced)
        {
            data.indexPos[0] = record.indexPos[0];
            data.indexPos[1] = record.indexPos[1];
            data.SetPos();
            if (StandsOnAnotherGround())
            {
                // no obstacle is drawn over a structure; the server takes such a one away at its next load
                Log.Info($"The stored {record.name} at {record.indexPos[0]},{record.indexPos[1]} of map {record.indexMapObs} lies under a structure; it is not shown.");
                record.obstacleWillRemoveSceneobject = null;
                Owner.SetActive(false);
                Owner.Destroy();
                return;
            }

            data.SetSpawnGrass();
            data.previousPos[0] = record.indexPos[0];
            data.previousPos[1] = record.indexPos[1];
        }
        else
        {
            var min = kind?.minRandomReward ?? 0;
            var max = kind?.maxRandomReward ?? 0;
            record.obstacleReward = (max > min ? Runtime.Random.Range(min, max) : min).ToString(CultureInfo.InvariantCulture);
            if (!SetPosObstacle())
            {
                // a full map takes no more obstacles: this one is not kept, not stored and not reported
                Log.Info($"No free cell for a new {record.name} on map {record.indexMapObs}; it is left out.");
                record.obstacleWillRemoveSceneobject = null;
                Owner.SetActive(false);
                Owner.Destroy();
                return;
            }

            if (gm.postManager is { } post)
            {
                post.StartRoutine(post.PostUserObstacle(record));
            }
        }

        Transform.Position -= new Vector3(0f, SunkBy, 0f);
        if (record.removeProgress == 0f)
        {
            record.removeProgress = structure?.userStructure?.progress ?? 0f;
        }
        else if (record.removeProgress is > 0f and < 100f)
        {
            // a removal that was running when the village was left goes on from where it stood
            StartBuilder();
        }

        SetIDUserObstacleToStructureComponent();
        ChangeGrassObstacle();
    }

    /// <summary>The server's map id of the obstacle's map: maps 1 to 8 are 2 to 9, every other index is 10.</summary>
    public int ConvertIndexMapToIDMap()
    {
        var index = userObsDetailData?.indexMapObs ?? 0;
        return index is >= 1 and <= 8 ? index + 1 : 10;
    }

    /// <summary>
    /// Finds a free cell for a new obstacle (a bounded number of random tries, then every cell in
    /// turn), lays its footprint there and stores its record at the end of its map's list. False,
    /// and nothing stored, on a map with no free cell for it.
    /// </summary>
    public bool SetPosObstacle()
    {
        var gm = Context;
        var data = obsStructureData;
        var grid = gm?.mapCreator;
        var record = userObsDetailData;
        if (gm == null || data == null || grid is not { IsBuilt: true } || record == null || obsGrassCollider == null || Owner.ChildCount < 2)
        {
            return false;
        }

        var maxX = grid.resolutionX - 1;
        var maxZ = grid.resolutionZ - 1;
        var holderHeight = Owner.GetChild(1).Transform.Position.Y - Transform.Position.Y;
        var spots = FootprintSpots(data.dimension, grid.dividerX, grid.dividerZ);
        bool Free(int x, int z)
        {
            data.indexPos[0] = x;
            data.indexPos[1] = z;
            data.SetPos();
            return !obsGrassCollider.IsTaken(Transform.Position, Transform.Position.Y + holderHeight, spots);
        }

        var found = false;
        for (var i = 0; i < RandomCellTries && !found && maxX > 0 && maxZ > 0; i++)
        {
            found = Free(Runtime.Random.Range(0, maxX), Runtime.Random.Range(0, maxZ));
        }

        for (var z = 0; z < maxZ && !found; z++)
        {
            for (var x = 0; x < maxX && !found; x++)
            {
                found = Free(x, z);
            }
        }

        if (!found)
        {
            return false;
        }

        data.SetSpawnGrass();
        record.indexPos[0] = data.indexPos[0];
        record.indexPos[1] = data.indexPos[1];
        data.previousPos[0] = data.indexPos[0];
        data.previousPos[1] = data.indexPos[1];
        var maps = (gm.userObsList ??= Runtime.Assets.Store<UserObstacle>(StorePaths.UserObstacle)).userObstacleMap;
        while (maps.Count <= record.indexMapObs)
        {
            maps.Add(new UserObstacleList());
        }

        // its place is where it lands, whatever the spawner counted on
        var list = (maps[record.indexMapObs] ??= new UserObstacleList()).userObstacleList ??= new List<UserObstacleDetailData>();
        record.indexUserObstacleList = list.Count;
        record.idObstacleUnique = record.indexUserObstacleList + 1;
        list.Add(record);
        return true;
    }

    // whether the footprint where the obstacle now stands is another ground's, as a new obstacle tests a cell
    private bool StandsOnAnotherGround()
    {
        var grid = Context?.mapCreator;
        if (obsStructureData is not { } data || obsGrassCollider == null || grid is not { IsBuilt: true } || Owner.ChildCount < 2)
        {
            return false;
        }

        var holderHeight = Owner.GetChild(1).Transform.Position.Y - Transform.Position.Y;
        return obsGrassCollider.IsTaken(Transform.Position, Transform.Position.Y + holderHeight, FootprintSpots(data.dimension, grid.dividerX, grid.dividerZ));
    }

    /// <summary>The record's server id goes to the structure record, as an integer; 0 while there is none.</summary>
    public void SetIDUserObstacleToStructureComponent()
    {
        if (Structure?.userStructure is { } mirror)
        {
            mirror.iduser_buildings = int.TryParse(userObsDetailData?.iduser_obstacle, NumberStyles.Integer, CultureInfo.InvariantCulture, out var id) ? id : 0;
        }
    }

    /// <summary>The footprint takes the ground look of the shown map.</summary>
    public void ChangeGrassObstacle()
    {
        var grid = Context?.mapCreator;
        if (grid == null || Owner.ChildCount < 2 || Owner.GetChild(1) is not { ChildCount: > 0 } holder)
        {
            return;
        }

        var look = MapCreator.LookOf(Context!.indexMap);
        if (look >= 0 && look < grid.materialGrassBuilding.Length && grid.materialGrassBuilding[look] is { } material)
        {
            material.ApplyTo(holder.GetChild(0));
        }
    }

    // the probe points of a footprint, as the structure lays them
    private static List<Vector3> FootprintSpots(int dimension, float cellX, float cellZ)
    {
        var spots = new List<Vector3>();
        var half = (1 - dimension) / 2f;
        for (var i = 0; i < dimension; i++)
        {
            for (var j = 0; j < dimension; j++)
            {
                spots.Add(new Vector3((j + half) * cellX, 0f, (i + half) * cellZ));
            }
        }

        return spots;
    }
}
