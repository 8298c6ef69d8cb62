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

    /// <summary>Tutorial hook when a map is offered for sale.</summary>
    public void TutorialBuyMap(int indexNewMap) => OnTutorialBuyMap(indexNewMap);

    /// <summary>Tutorial hook after a village map was switched to.</summary>
    public void TutorialOpenTaskList() => OnTutorialOpenTaskList();

    /// <summary>Tutorial hook: the task-list button is hidden while the village changes.</summary>
    public void HideTaskListButton() => OnHideTaskListButton();

    partial void OnTutorialBuyMap(int indexNewMap);

    partial void OnTutorialOpenTaskList();

    partial void OnHideTaskListButton();

    partial void OnCheckTutorial(bool isShop);

    partial void OnTutorialPanelShopClose();

    partial void OnEnableTaskButton(bool enable);
}
