using System.Numerics;
using Brimvasse;
using Engine;
using Game.Core;
using Game.Model;
using Game.Village.Structures;

namespace Game.Village.Editor;

/// <summary>
/// The one editing controller of the main scene, reached as <see cref="GameManager.controllerManager"/>:
/// it turns the touches on the home village into selection, collecting, and the start and end of a
/// drag, and holds the selection and the pending purchase that the menu and the panels act on.
/// </summary>
public sealed partial class ControllerManager : Component
{
    // Values of one game run, kept on the runtime behind the static names.
    private sealed class PerRun
    {
        public string? nameStructure;
    }

    private static PerRun ThisRun => EngineRuntime.Current.RunState<PerRun>();

    /// <summary>The invisible probe under the finger; its cell is computed every frame.</summary>
    public SceneObject? pointer;

    /// <summary>The village ground; its height is the probe's height.</summary>
    public SceneObject? terrain;

    /// <summary>The four move arrows (children 0 to 3).</summary>
    public SceneObject? arrowMove;

    /// <summary>The selected structure or obstacle; none when nothing is selected.</summary>
    public SceneObject? selectedStructure;

    /// <summary>The screen ray through the touch point of this frame.</summary>
    public Ray ray;

    /// <summary>The result of this frame's two ray casts; its point places the probe.</summary>
    public RaycastHit hit;

    public StructureData? pointerData;
    public StructureData? selectedData;

    /// <summary>Its record is the selection's structure record.</summary>
    public StructureComponent? selectedStructureComponent;

    /// <summary>Something is selected.</summary>
    public bool isReselect;

    /// <summary>Set by the camera while a touch pans or pinches it; a release while it is set selects nothing.</summary>
    public bool isCameraMove;

    /// <summary>Set by buttons, panels and notices so that the release of that touch selects nothing.</summary>
    public bool prohibitedToSelect;

    /// <summary>Shown while a movable structure is selected.</summary>
    public SceneObject? triggerCamButtom;

    /// <summary>What the downward selection ray finds: placed structures, obstacles and the ground.</summary>
    public LayerMask pointerMask;

    /// <summary>What the downward ray finds while something is dragged: the ground, nothing on the dragged layer.</summary>
    public LayerMask movingMask;

    /// <summary>Local positions of the arrow children, saved when the arrows are shown.</summary>
    public Vector3[] originalPosArrow = [];

    public List<int> availableStoragetoSave = new();

    /// <summary>What a collection gathered before it is credited.</summary>
    public float totalMining;

    /// <summary>Crystal price of the pending speed-up.</summary>
    public int totalCrystalSpeedup;

    /// <summary>Currency of the pending purchase.</summary>
    public TypePurchase currencyCostItem;

    /// <summary>Price of the pending purchase in that currency.</summary>
    public int priceItemBuy;

    /// <summary>The side on which a bought wall found its neighbour (0 forward, 1 back, 2 right, 3 left); none until found.</summary>
    public int? indexMoveWall;

    /// <summary>The selected wall has a wall beside it; the menu consumes it.</summary>
    public bool isHasNeighbor;

    /// <summary>The walls of the selected row; empty when no row is selected.</summary>
    public List<SceneObject> selectedWalls;

    public StructureData.State grupWallState;

    public SceneObject? wallsParentTemplates;

    /// <summary>The wall of the row that the finger grabbed; none outside a row drag.</summary>
    public SceneObject? selectedGroupWall;

    /// <summary>Some wall of the selected row stands on an occupied cell.</summary>
    public bool groupWallsisNotAllowed;

    /// <summary>The blinking of each selected wall.</summary>
    public Sequence?[] animationGroup = [];

    /// <summary>Walls of a row upgrade whose request is still outstanding.</summary>
    public List<SceneObject> availableWalltoUpdate;

    public PointerCalculate pointerCalculate;

    /// <summary>Size of the selection's box collider before selection enlarged it; zero when nothing is selected.</summary>
    public Vector3 boxColliderSelectedSize;

    // snapshots of the purse taken by the construction confirmation
    public int jumCoin;
    public int jumMana;
    public int jumDarkMana;

    /// <summary>Scratch list of the cheapest speed-up search.</summary>
    public List<Transform> objUnderConstruction;

    // our pick boxes sit above their object; the centre the selection moved is put back on unselect
    private Vector3 _boxColliderSelectedCenter;

    public ControllerManager()
    {
        selectedWalls = new List<SceneObject>();
        availableWalltoUpdate = new List<SceneObject>();
        objUnderConstruction = new List<Transform>();
        pointerCalculate = new PointerCalculate();
    }

    /// <summary>The only structure that the first tutorial lets the player select, without "(Clone)".</summary>
    public static string? nameStructure { get => ThisRun.nameStructure; set => ThisRun.nameStructure = value; }

    /// <summary>The castle's object, the one structure the end of the first tutorial lets the player select.</summary>
    public const string CastleName = "Castle" + SceneObject.CloneSuffix;

    protected override void OnStart()
    {
        if (terrain?.GetComponent<BoxCollider>() is { } ground)
        {
            ground.Size = new Vector3(3f, 0f, 3f);
        }

        pointerData = pointer?.GetComponent<StructureData>();
        if (pointerData != null)
        {
            pointerData.AskIsOdd();
            pointerData.SetOrigin();
            pointerData.SetPos();
        }
    }

    // ---- layer masks ----

    /// <summary>The selection goes onto the dragged layer and the two masks change places.</summary>
    public void ChangeLayerMaskToMovingMask()
    {
        if (selectedStructure != null)
        {
            selectedStructure.Layer = VillageLayers.Dragged;
        }

        SwapLayerMask();
    }

    /// <summary>The selection goes back onto the placed layer and the two masks change places.</summary>
    public void ReturnLayerMask()
    {
        if (selectedStructure != null)
        {
            selectedStructure.Layer = VillageLayers.Placed;
        }

        SwapLayerMask();
    }

    /// <summary>Exchanges the two masks only.</summary>
    public void SwapLayerMask() => (pointerMask, movingMask) = (movingMask, pointerMask);
}
