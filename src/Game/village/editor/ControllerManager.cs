using Engine;
using Game.Village.Structures;

namespace Game.Village.Editor;

/// <summary>The editor's selection of structures on the map.</summary>
public static partial class ControllerManager
{
    // Values of one game run, kept on the runtime behind the static names.
    private sealed class PerRun
    {
        public bool prohibitedToSelect;
        public SceneObject? arrowMove;
        public SceneObject? selectedStructure;
        public List<SceneObject> selectedWalls = new();
        public bool isCameraMove;
        public bool isHasNeighbor;
        public int priceItemBuy;
        public StructureData? selectedData;
        public StructureComponent? selectedStructureComponent;
        public List<SceneObject> availableWalltoUpdate = new();
        public float totalMining;
    }

    private static PerRun ThisRun => EngineRuntime.Current.RunState<PerRun>();

    /// <summary>While set the editor selects nothing; the editor clears it.</summary>
    public static bool prohibitedToSelect { get => ThisRun.prohibitedToSelect; set => ThisRun.prohibitedToSelect = value; }
}
