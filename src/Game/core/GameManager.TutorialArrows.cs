using System.Numerics;
using Engine;
using Game.Tutorial;
using Game.Village.Editor;

namespace Game.Core;

// The tutorial's arrow primitives and its switch over every button of the scene.
public sealed partial class GameManager
{
    /// <summary>Every button of the loaded scenes unpressable (true) or pressable again (false).</summary>
    public void DisableAllButton(bool isDisable)
    {
        foreach (var button in Runtime.Scenes.FindAll<UiButton>(includeInactive: true))
        {
            button.Interactable = !isDisable;
        }
    }

    /// <summary>Places an arrow: its turn, its place beside its target, its message and its bubble shape.</summary>
    public void GlobalArrow(SceneObject arrow, Vector3 arrowRot, Vector3 arrowPos, string? messageArrow, int bubble)
    {
        ArgumentNullException.ThrowIfNull(arrow);
        arrow.Transform.LocalEulerAngles = arrowRot;
        if (arrow.GetComponent<UiRect>() is { } rect)
        {
            rect.AnchoredPosition = new Vector2(arrowPos.X, arrowPos.Y);
        }

        if (arrow.ChildCount > 1 && arrow.GetChild(1).GetComponent<UiText>() is { } text)
        {
            text.Text = messageArrow ?? string.Empty;
        }

        arrow.GetComponent<BubbleSpriteController>()?.BubbleChange(bubble);
    }

    /// <summary>
    /// The arrow that outlives the tutorial object (after a part, and the achievement arrows), on the
    /// HUD: on a control of that name, or for a village object over the HUD with the camera free.
    /// </summary>
    public SceneObject? LastArrow(string parentName, Vector3 arrowPos, Vector3 arrowRot, Vector3 arrowScl, bool isUI, string? messageArrow)
    {
        var hudRoot = uiManager?.panelMainGameGo?.Parent;
        if (hudRoot == null || !Runtime.Assets.Contains(TutorialManager.ArrowPath) || Runtime.Assets.Load<SceneObject>(TutorialManager.ArrowPath) is not { } template)
        {
            return null;
        }

        if (arrowTutorialObj is { IsDestroyed: false } old)
        {
            old.Destroy();
        }

        var target = isUI ? SceneObject.Find(parentName) : null;
        if (!isUI)
        {
            NewCameraController.frezeCameraController = false;
        }

        var arrow = SceneObject.Instantiate(template, target ?? hudRoot);
        GlobalArrow(arrow, arrowRot, arrowPos, messageArrow, (int)arrowScl.Z);
        arrowTutorialObj = arrow;
        return arrow;
    }
}
