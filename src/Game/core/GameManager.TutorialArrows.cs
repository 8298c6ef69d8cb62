using System.Numerics;
using Engine;
using Game.Tutorial;
using Game.Village.Editor;

namespace Game.Core;

// The tutorial's arrow primitives and its switch over the scene's buttons.
public sealed partial class GameManager
{
    /// <summary>Every shown button of the scene unpressable (true) or pressable again (false).</summary>
    public void DisableAllButton(bool isDisable)
    {
        foreach (var button in Runtime.Scenes.FindAll<UiButton>())
        {
            button.Interactable = !isDisable;
        }
    }

    /// <summary>Places an arrow: its place beside its target, its turn, its bubble shape (the scale's third part) and its message.</summary>
    public void GlobalArrow(SceneObject arrow, Vector3 arrowPos, Vector3 arrowRot, Vector3 arrowScl, string? messageArrow)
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

        arrow.GetComponent<BubbleSpriteController>()?.BubbleChange((int)arrowScl.Z);
    }

    /// <summary>
    /// The arrow that outlives the tutorial object (after a part, and the achievement arrows): a new
    /// arrow on the object of that name, placed and scaled; it works outside the parts too.
    /// </summary>
    public SceneObject? LastArrow(string parentName, Vector3 arrowPos, Vector3 arrowRot, Vector3 arrowScl, bool isUI, string? messageArrow)
    {
        if (!isUI)
        {
            NewCameraController.frezeCameraController = false;
        }

        var hudRoot = uiManager?.panelMainGameGo?.Parent;
        if (hudRoot == null || !Runtime.Assets.Contains(TutorialManager.ArrowPath) || Runtime.Assets.Load<SceneObject>(TutorialManager.ArrowPath) is not { } template)
        {
            return null;
        }

        var arrow = SceneObject.Instantiate(template, hudRoot);
        arrowTutorialObj = arrow;
        if (SceneObject.Find(parentName) is not { } target)
        {
            return arrow;
        }

        if (target.GetComponent<UiRect>() == null)
        {
            // a village object: the arrow stays on the HUD, upright and at its own size, over the object's place
            GlobalArrow(arrow, arrowPos, Vector3.Zero, arrowScl, messageArrow);
            var anchor = arrow.AddComponent<WorldArrowAnchor>();
            anchor.target = target;
            anchor.offset = new Vector2(arrowPos.X, arrowPos.Y);
            return arrow;
        }

        arrow.SetParent(target, keepWorldPosition: false);
        GlobalArrow(arrow, arrowPos, arrowRot, arrowScl, messageArrow);
        arrow.Transform.LocalScale = arrowScl;
        // the target's own button, or the one it sits on (the level figure sits on the profile box)
        if (isAchievement && target.GetComponentInParent<UiButton>() is { } button)
        {
            // the arrow shown at the tap, which a later arrow of the chain has replaced
            button.OnClick.AddListener(() => ArrowAchievement(null, arrowTutorialObj));
        }

        return arrow;
    }
}
