using Engine;
using Game.Core;

namespace Game.Village.Structures;

// Every storage standing on the shown map gets its fill gauges; storages finished later get theirs
// when they are first seen.
public sealed partial class StructureStorageManager
{
    protected override void OnUpdate()
    {
        var context = GameManager._instance;
        var parents = context?.initialDataLoader?.parentBuildings;
        if (context == null || parents == null || context.indexMap < 0 || context.indexMap >= parents.Length
            || parents[context.indexMap] is not { } parent || !parent.Owner.ActiveInHierarchy)
        {
            return;
        }

        foreach (var structure in parent.Owner.Children)
        {
            if (structure.GetComponent<StorageFill>() == null && StorageFill.KeepsAny(structure.GetComponent<StructureComponent>()?.userStructure))
            {
                structure.AddComponent<StorageFill>();
            }
        }
    }
}
