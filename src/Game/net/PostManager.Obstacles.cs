using System.Collections;
using System.Globalization;
using Game.Core;
using Game.Model;
using Game.Village.Structures;

namespace Game.Net;

public partial class PostManager
{
    /// <summary>Reports a new obstacle (request 3025); the answer's id goes to the stored obstacle and its object's record.</summary>
    public IEnumerator PostUserObstacle(UserObstacleDetailData temp)
    {
        var ticket = new object();
        yield return TakeLock(ticket);
        var record = new PostUserObstacleData
        {
            idbuildings = temp.idObstacle,
            idIndexSO = 0,
            idmap = temp.idmap.ToString(CultureInfo.InvariantCulture),
            posisi_grid = Cell(temp.indexPos ?? new int[2]),
            ObstacleReward = temp.obstacleReward,
        };
        Body("3025", GameJson.ToJson(record));
        Send(new Answer<CallbackPostUserObstacle>(), a =>
        {
            StoreObstacleId(temp, a.record.data?.iduser_obstacle);
            ReleaseOwnLock(ticket);
        });
    }

    /// <summary>Reports that an obstacle's removal began (request 3026); any answer releases the lock.</summary>
    public IEnumerator PostRemoveUserObstacle(int iduser_obstacle)
    {
        var ticket = new object();
        yield return TakeLock(ticket);
        Body("3026", null, ("iduser_obstacle", iduser_obstacle.ToString(CultureInfo.InvariantCulture)));
        Send(new Answer<CallBackAPIDataGlobal>(), _ => ReleaseOwnLock(ticket));
    }

    // The obstacle is looked up by its place when the answer arrives, as the store holds it then.
    private void StoreObstacleId(UserObstacleDetailData temp, string? id)
    {
        if (!int.TryParse(id, NumberStyles.Integer, CultureInfo.InvariantCulture, out var rowId))
        {
            Log.Warning($"The new obstacle's answer carries no row id ('{id}'); the obstacle stays without one.");
            return;
        }

        var maps = GameManager._instance?.userObsList?.userObstacleMap;
        var list = maps != null && temp.indexMapObs >= 0 && temp.indexMapObs < maps.Count ? maps[temp.indexMapObs]?.userObstacleList : null;

        // the record at its place, which renumbering keeps up to date; a cleared one's place holds another
        var entry = list != null && temp.indexUserObstacleList >= 0 && temp.indexUserObstacleList < list.Count && ReferenceEquals(list[temp.indexUserObstacleList], temp)
            ? temp
            : null;
        if (entry == null)
        {
            Log.Warning($"Obstacle {temp.indexUserObstacleList} of map {temp.indexMapObs} is gone; its row id {rowId} is not kept.");
            return;
        }

        entry.iduser_obstacle = id;
        if (entry.obstacleWillRemoveSceneobject?.GetComponent<StructureComponent>()?.userStructure is { } record)
        {
            record.iduser_buildings = rowId;
        }
    }
}
