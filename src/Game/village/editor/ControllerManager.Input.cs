using System.Numerics;
using Engine;
using Game.Core;
using Game.Model;
using Game.Village.Structures;

namespace Game.Village.Editor;

// The per-frame input: a drop ends a drag; a ray from the touch finds the ground under it, and a
// ray straight down from there finds what the player touched.
public sealed partial class ControllerManager
{
    /// <summary>Where the probe goes when the touch is on the interface: outside the village, over nothing.</summary>
    public static readonly Vector3 OutsideVillage = new(2000f, 0f, 2000f);

    private bool _warnedNoCamera;

    /// <summary>The primary pointer in pixels: the first finger while there is one, else the mouse.</summary>
    private Vector2 TouchPoint => Input.TouchCount > 0 ? Input.GetTouch(0).Position : Input.PointerPosition;

    protected override void OnUpdate()
    {
        // our interface is drawn over the screen rather than standing in the world: a press that
        // began on it belongs to it through its release
        var onInterface = Runtime.Ui.PressStartedOverUi;
        if (onInterface)
        {
            prohibitedToSelect = true;
        }

        var context = GameManager._instance;
        if (NewCameraController.frezeCameraController || context == null || context.gameState != GameManager.GameState.isWorldMap)
        {
            return;
        }

        var pressed = Input.GetMouseButtonDown(MouseButton.Left);
        var held = Input.GetMouseButton(MouseButton.Left);
        var released = Input.GetMouseButtonUp(MouseButton.Left);

        if (isReselect && selectedData != null)
        {
            if (selectedData.setState == StructureData.State.moving && !held)
            {
                DropStructure();
                return;
            }

            if (grupWallState == StructureData.State.moving && !held)
            {
                DropGrupWalls();
                return;
            }
        }

        var camera = Camera.MainOf(Runtime);
        if (camera == null)
        {
            if (!_warnedNoCamera)
            {
                _warnedNoCamera = true;
                Log.Warning("The editor has no main camera to cast its touches from.");
            }

            return;
        }

        // a held structure follows the finger over the HUD as over the ground
        var dragging = isReselect && (selectedData?.setState == StructureData.State.moving || grupWallState == StructureData.State.moving);
        var overInterface = !dragging && (onInterface || Runtime.Ui.IsPointerOverUi);
        var origin = ProbeOrigin(camera, overInterface, out var bubbleMine);

        // a press or release on a picture belongs to what is drawn there; holding frames go by the ray
        var pictureTouch = (pressed || released) && !dragging && !overInterface && origin != OutsideVillage;
        if (bubbleMine != null)
        {
            // a collect bubble floats over its mine's picture, beyond the ground the probe would find
            Touched(context, bubbleMine, pressed, held, released);
        }
        else if (Runtime.Physics.Raycast(new Ray(origin, -Vector3.UnitY), out var down, float.PositiveInfinity, pointerMask))
        {
            hit = down;
            var touched = TouchedObject(camera, down.Owner, pictureTouch);
            _touchedByPicture = touched != down.Owner;
            Touched(context, touched, pressed, held, released);
        }
        else
        {
            hit = default;
            if (pictureTouch && DrawnAt(camera, TouchPoint) is { } drawn)
            {
                _touchedByPicture = true;
                Touched(context, drawn, pressed, held, released);
            }
        }

        _touchedByPicture = false;

        if (pointer != null)
        {
            var point = hit.Collider != null ? hit.Point : Vector3.Zero;
            pointer.Transform.Position = new Vector3(point.X, terrain?.Transform.Position.Y ?? 0f, point.Z);
            pointerData?.SetRayCastPos();
        }

        if (isReselect && selectedData != null && held)
        {
            if (selectedGroupWall == null && selectedData.setState == StructureData.State.moving)
            {
                FollowPointer();
            }
            else if (selectedGroupWall != null && grupWallState == StructureData.State.moving)
            {
                MoveGrupWalls();
            }
        }

        if (prohibitedToSelect && !NewCameraController.frezeCameraController)
        {
            prohibitedToSelect = false;
        }
    }

    // The first ray: from the touch on the near plane along the camera's view, against the ground
    // and the world-space interface. The ground point is shifted toward the viewer; the interface
    // sends the probe outside the village; a miss keeps the near-plane point.
    private Vector3 ProbeOrigin(Camera camera, bool onScreenInterface, out SceneObject? bubbleMine)
    {
        bubbleMine = null;
        ray = camera.ScreenPointToRay(TouchPoint);
        var near = ray.Origin;
        if (onScreenInterface)
        {
            return OutsideVillage;
        }

        var mask = LayerMask.FromLayer(VillageLayers.Terrain) | LayerMask.FromLayer(Layers.UI);
        if (!Runtime.Physics.Raycast(new Ray(near, camera.Transform.Forward), out var first, float.PositiveInfinity, mask))
        {
            return near;
        }

        hit = first;
        if (!first.Owner.CompareTag(VillageLayers.TerrainTag))
        {
            return OutsideVillage;
        }

        var height = camera.Transform.Position.Y;
        if (BubbleHitBefore(near, camera.Transform.Forward, first.Distance) is { } bubble)
        {
            hit = bubble;
            bubbleMine = bubble.Owner.Parent!.Parent;
            var at = bubbleMine!.Transform.Position;
            return new Vector3(at.X, height, at.Z);
        }

        var p = pointerCalculate.PointerChekGameManagerRotation(first.Point.X, first.Point.Z);
        return new Vector3(p.X, height, p.Y);
    }

    // A showing collect bubble of a mine that the view ray meets before the ground.
    private RaycastHit? BubbleHitBefore(Vector3 near, Vector3 forward, float groundDistance)
    {
        if (!Runtime.Physics.Raycast(new Ray(near, forward), out var bubble, groundDistance, LayerMask.FromLayer(MiningScript.BubbleLayer)))
        {
            return null;
        }

        var mine = bubble.Owner.Parent?.Parent;
        return mine != null && mine.CompareTag(VillageLayers.BuildingTag) && mine.GetComponent<MiningScript>() != null ? bubble : null;
    }

    // What the downward ray found, by its tag.
    private void Touched(GameManager context, SceneObject obj, bool pressed, bool held, bool released)
    {
        var touches = Input.TouchCount;
        switch (obj.Tag)
        {
            case VillageLayers.BuildingTag when touches < 2:
                TouchedStructure(obj, pressed, held, released);
                break;
            case GrupBuildingsTag when touches < 2:
                if (pressed && held && isReselect)
                {
                    StartGrupWallsDrag(obj);
                }

                break;
            case VillageLayers.TerrainTag:
                if (isReselect && selectedData is { isOwnBuilding: true } && released)
                {
                    if (isCameraMove)
                    {
                        isCameraMove = false;
                    }
                    else
                    {
                        UnselectStructure();
                    }
                }

                break;
            case VillageLayers.ObstacleTag:
                if (released && !prohibitedToSelect && !context.isTutorial && !isCameraMove)
                {
                    SelectObstacle(obj);
                }

                break;
        }
    }

    private void TouchedStructure(SceneObject obj, bool pressed, bool held, bool released)
    {
        if (released && !prohibitedToSelect && !isCameraMove)
        {
            var select = true;
            if (isReselect)
            {
                if (obj != selectedStructure && selectedData is { isOwnBuilding: true })
                {
                    UnselectStructure();
                }
                else
                {
                    select = false;
                }
            }

            if (select)
            {
                var record = obj.GetComponent<StructureComponent>()?.userStructure;
                SelectStructure(obj);
                if (record is { isReadyToCollect: true } && obj.GetComponent<MiningScript>() != null)
                {
                    CollectSomething();
                    UnselectStructure();
                }
                else if (selectedStructure == obj)
                {
                    selectedData?.InitialScaleAnimation();
                }
            }
        }

        // a press released within the same frame is a tap, never the start of a drag
        if (pressed && held && isReselect && selectedData?.setState == StructureData.State.standby && obj == selectedStructure)
        {
            StartDrag(obj);
        }
    }

    private void StartDrag(SceneObject obj)
    {
        _grabbedByPicture = _touchedByPicture;
        _grabOffset = null;
        ChangeLayerMaskToMovingMask();
        selectedData!.setState = StructureData.State.moving;
        GameManager._instance?.cameraController?.triggerButtons?.SetAsLastSibling();
        var hud = GameManager._instance?.uiManager;
        if (hud?.townManagement is { ActiveSelf: true })
        {
            hud.ActiveButtonSelector(false);
        }

        NewCameraController.isHoldingBuilding = true;
        if (obj.GetComponent<BoxCollider>() is { } box)
        {
            box.Enabled = false;
        }
    }

    private void DropStructure()
    {
        var data = selectedData!;
        ReturnLayerMask();
        if (selectedStructure?.GetComponent<BoxCollider>() is { } box)
        {
            box.Enabled = true;
        }

        data.setState = StructureData.State.standby;
        (_grabbedByPicture, _grabOffset) = (false, null);
        var context = GameManager._instance;
        context?.cameraController?.triggerButtons?.SetAsFirstSibling();
        if (selectedStructureComponent?.userStructure?.idbuildings == StructureKinds.Wall)
        {
            CheckNeighborWall();
            ChooseSelectorButton(data);
        }

        context?.uiManager?.ActiveButtonSelector(true);
        NewCameraController.isHoldingBuilding = false;
        NewCameraController.isReceivedRaycast = false;
        if (data.grassCollider is { isNotAllowed: true })
        {
            return;
        }

        data.previousPos[0] = data.indexPos[0];
        data.previousPos[1] = data.indexPos[1];
        indexMoveWall = null;
        SaveUserModifyStructureData();
    }

    // The dragged structure takes the probe's cell (moved by the distance it was grabbed at) and
    // snaps to it; a cell off the grid leaves it where it was. Either way it tells the camera
    // whether it lies under an edge zone.
    private void FollowPointer()
    {
        var data = selectedData!;
        var grid = GameManager._instance?.mapCreator;
        if (pointerData == null || grid == null || grid.gridPos.Count == 0)
        {
            return;
        }

        var cell = pointerData.indexPos;
        if (_grabbedByPicture && _grabOffset == null)
        {
            _grabOffset = [data.indexPos[0] - cell[0], data.indexPos[1] - cell[1]];
        }

        var (x, z) = (cell[0] + (_grabOffset?[0] ?? 0), cell[1] + (_grabOffset?[1] ?? 0));
        if (z >= 0 && z < grid.gridPos.Count && x >= 0 && x < grid.gridPos[0].Count)
        {
            data.indexPos[0] = x;
            data.indexPos[1] = z;
            data.DetectGrid();
        }

        data.SetRayCastToCam();
    }
}
