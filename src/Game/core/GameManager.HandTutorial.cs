namespace Game.Core;

// Hooks of the tutorial that the attack flow and the curtain call; the tutorial fills them.
public sealed partial class GameManager
{
    /// <summary>Shows the tutorial hand where the first part of the tutorial points next.</summary>
    public void ShowHandTutorial() => OnShowHandTutorial();

    /// <summary>Starts the second part of the tutorial once the player is back from a battle.</summary>
    public void TriggerBigMapTutorial() => OnTriggerBigMapTutorial();

    partial void OnShowHandTutorial();

    partial void OnTriggerBigMapTutorial();
}
