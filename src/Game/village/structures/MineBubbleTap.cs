using System.Numerics;
using Engine;
using Game.Core;
using Game.Village.Editor;

namespace Game.Village.Structures;

/// <summary>
/// Taps on the mines' collect bubbles at home: a press and release that stay in place, away from
/// the HUD, cast a ray from the main camera against the bubbles; the mine hit is collected. The
/// release that follows a button or a notice collects nothing, as the editor's selection behaves.
/// </summary>
public sealed class MineBubbleTap : Component
{
    private Vector2 _pressedAt;
    private bool _pressed;

    protected override void OnUpdate()
    {
        var context = GameManager._instance;
        if (context == null || context.gameState != GameManager.GameState.isWorldMap || NewCameraController.frezeCameraController)
        {
            _pressed = false;
            return;
        }

        if (Input.TouchCount == 1)
        {
            var touch = Input.GetTouch(0);
            if (touch.Phase == TouchPhase.Began)
            {
                _pressedAt = touch.Position;
                _pressed = true;
            }
            else if (touch.Phase == TouchPhase.Ended)
            {
                // a press and release within one frame is a tap where it ends
                var from = _pressed ? _pressedAt : touch.Position;
                var stayed = Vector2.Distance(from, touch.Position) <= Runtime.Ui.DragThreshold;
                if (stayed && !ControllerManager.prohibitedToSelect && !ControllerManager.isCameraMove && !Runtime.Ui.PressStartedOverUi && !Runtime.Ui.IsPointerOverUi)
                {
                    TapAt(touch.Position);
                }

                _pressed = false;
            }
        }
        else if (Input.TouchCount > 1)
        {
            _pressed = false; // a pinch is no tap
        }

        // the release after a button or notice has passed
        if (ControllerManager.prohibitedToSelect && !NewCameraController.frezeCameraController)
        {
            ControllerManager.prohibitedToSelect = false;
        }
    }

    /// <summary>Collects the mine whose bubble is under a screen point; false when no showing bubble is there.</summary>
    public bool TapAt(Vector2 screenPoint)
    {
        var camera = Camera.MainOf(Runtime);
        if (camera == null || !Runtime.Physics.Raycast(camera.ScreenPointToRay(screenPoint), out var hit, float.PositiveInfinity, 1 << MiningScript.BubbleLayer))
        {
            return false;
        }

        // the bubble hangs under the look, the look under the structure
        var mine = hit.Owner.Parent?.Parent;
        if (mine == null || mine.Tag != Village.VillageLayers.BuildingTag || mine.GetComponent<MiningScript>() == null
            || mine.GetComponent<StructureComponent>()?.userStructure is not { isReadyToCollect: true })
        {
            return false;
        }

        ControllerManager.CollectMine(mine);
        return true;
    }
}
