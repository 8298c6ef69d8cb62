using Engine;
using Game.Scenes;
using Game.Startup;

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

    /// <summary>
    /// Offers a guest the games-services sign-in: the prompt over the HUD, where the platform is
    /// offered and the player has not signed in with it.
    /// </summary>
    public void PopUpLogin()
    {
        if (!GameSettings.Current.OfferGamesServicesSignIn || LoginData.isGoogle || LoginGPlayManager.instance is { IsDestroyed: false })
        {
            return;
        }

        var parent = uiManager?.panelMainGameGo?.Parent;
        if (parent == null || !Runtime.Assets.Contains(LoginPrompt.TemplatePath) || Runtime.Assets.Load<SceneObject>(LoginPrompt.TemplatePath) is not { } template)
        {
            return;
        }

        SceneObject.Instantiate(template, parent);
    }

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
