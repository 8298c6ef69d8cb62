using Engine;
using Game.Core;

namespace Game.Village.Structures;

// The loader gives every storage it spawns its fill gauges; this only looks again when the shown map
// changes or gains or loses a structure, so a frame costs nothing on a settled village.
public sealed partial class StructureStorageManager
{
    private SceneObject? _scannedMap;
    private int _scannedCount = -1;

    protected override void OnUpdate()
    {
        var context = GameManager._instance;
        var parents = context?.initialDataLoader?.parentBuildings;
        if (context == null || parents == null || context.indexMap < 0 || context.indexMap >= parents.Length
            || parents[context.indexMap] is not { } parent || !parent.Owner.ActiveInHierarchy)
        {
            return;
        }

        var map = parent.Owner;
        if (ReferenceEquals(map, _scannedMap) && map.ChildCount == _scannedCount)
        {
            return;
        }

        _scannedMap = map;
        _scannedCount = map.ChildCount;
        for (var i = 0; i < map.ChildCount; i++)
        {
            StorageFill.ShowOn(map.GetChild(i));
        }
    }
}
