using Engine;
using Game.Art;
using Game.Core;
using Game.Village.Editor;

namespace Game.Tutorial;

/// <summary>The pointing hand of the first part, and the banner at the end of a part.</summary>
public sealed class TutorialHand : Component
{
    /// <summary>Set only on the end banner.</summary>
    public UiText? tutEndText;
    public UiImage? icoFinishImage;
    public Sprite?[] icoFinishSprite = new Sprite?[2];

    protected override void OnStart()
    {
        if (tutEndText != null)
        {
            FunctionEndTutorial();
            Owner.FindDescendant(TutorialTemplates.EndButtonName)?.GetComponent<UiButton>()?.OnClick.AddListener(DestroyEndTutorial);
        }
        else
        {
            GetComponent<UiButton>()?.OnClick.AddListener(HideHand);
        }
    }

    /// <summary>The banner's text and icon of the part just ended.</summary>
    public void FunctionEndTutorial()
    {
        var second = (GameManager._instance?.currentTutorial ?? 0) > 11;
        if (tutEndText != null)
        {
            tutEndText.Text = LanguageManager.CurrentTable(Runtime).Get(second ? "tt_pu_016" : "tt_pu_008");
        }

        if (icoFinishImage != null)
        {
            icoFinishImage.Sprite = icoFinishSprite[second ? 1 : 0];
        }
    }

    public void HideHand()
    {
        if (TutorialManager.instance is { } tm)
        {
            tm.handRequested = false;
        }

        Owner.SetActive(false);
    }

    /// <summary>Closes the banner: the buttons and the camera are free again and the sign-in is offered.</summary>
    public void DestroyEndTutorial()
    {
        GameManager._instance?.DisableAllButton(false);
        NewCameraController.frezeCameraController = false;
        GameManager._instance?.PopUpLogin();
        Owner.Destroy();
    }

    internal static Sprite? FinishSprite(EngineRuntime runtime, int part) =>
        runtime.Assets.Contains(GameArt.TutorialFinishPath(part)) ? runtime.Assets.Load<Sprite>(GameArt.TutorialFinishPath(part)) : null;
}
