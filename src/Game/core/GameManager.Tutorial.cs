namespace Game.Core;

// The tutorial's entry points that the HUD and the panels call; the tutorial steps fill them in.
public sealed partial class GameManager
{
    /// <summary>Tutorial hook after a panel opened or closed.</summary>
    public void CheckTutorial(bool isShop) => OnCheckTutorial(isShop);

    /// <summary>Tutorial hook when the panels close.</summary>
    public void TutorialPanelShopClose() => OnTutorialPanelShopClose();

    /// <summary>Tutorial hook: the task-list button may be pressed or not.</summary>
    public void EnableTaskButton(bool enable) => OnEnableTaskButton(enable);

    partial void OnCheckTutorial(bool isShop);

    partial void OnTutorialPanelShopClose();

    partial void OnEnableTaskButton(bool enable);
}
