using System.Numerics;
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

    /// <summary>Tutorial hook: moves the castle-upgrade arrow onto the object named <paramref name="_parentName"/>; only while a tutorial arrow exists.</summary>
    public void LastMekanismTutorial(string _parentName, Vector3 _arrowPos, Vector3 _arrowRot, Vector3 _arrowScl, bool _isUI, string? _messageArrow)
    {
        if (arrowTutorialObj == null)
        {
            return;
        }

        OnLastMekanismTutorial(_parentName, _arrowPos, _arrowRot, _arrowScl, _isUI, _messageArrow);
    }

    partial void OnLastMekanismTutorial(string parentName, Vector3 arrowPos, Vector3 arrowRot, Vector3 arrowScl, bool isUI, string? messageArrow);

    /// <summary>Tutorial hook after the upgrade confirm: moves the arrow onto the speed-up button; only while a tutorial arrow exists.</summary>
    public void LastSpeedUpArrow(SceneObject? _parentObj, Vector3 _arrowPos, Vector3 _arrowRot, string? messageArrow)
    {
        if (arrowTutorialObj == null)
        {
            return;
        }

        OnLastSpeedUpArrow(_parentObj, _arrowPos, _arrowRot, messageArrow);
    }

    partial void OnLastSpeedUpArrow(SceneObject? parentObj, Vector3 arrowPos, Vector3 arrowRot, string? messageArrow);

    /// <summary>Tutorial hook of the training panel: shown or redrawn (false, 0), a unit queued (true, 1), cancelled (true, -1), the speed-up (true, 0).</summary>
    public void TutorialTrainArmy(bool isArmy, int tutorialValue) => OnTutorialTrainArmy(isArmy, tutorialValue);

    /// <summary>Tutorial hook: the training speed-up offer opened for the type at this position.</summary>
    public void TrainArmySpeedupPanel(int _selectedContentInt) => OnTrainArmySpeedupPanel(_selectedContentInt);

    /// <summary>Tutorial hook: a construction has ended while the first part runs.</summary>
    public void TutorialDoneBuild() => OnTutorialDoneBuild();

    /// <summary>Tutorial hook: a part of the tutorial is over ("1" when the castle reaches level 2 in the first part).</summary>
    public void EndTutorial(string part) => OnEndTutorial(part);

    /// <summary>Tutorial hook of the task list: a structure of this name has been built or upgraded.</summary>
    public void TutorialTaskList(string? structureName) => OnTutorialTaskList(structureName);

    /// <summary>Tutorial hook after every construction confirm, refused or not.</summary>
    public void BuildResourceTutorial() => OnBuildResourceTutorial();

    partial void OnBuildResourceTutorial();

    partial void OnTutorialDoneBuild();

    partial void OnEndTutorial(string part);

    partial void OnTutorialTaskList(string? structureName);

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

    partial void OnTutorialTrainArmy(bool isArmy, int tutorialValue);

    partial void OnTrainArmySpeedupPanel(int selectedContentInt);

    partial void OnTutorialPanelShopClose();

    partial void OnEnableTaskButton(bool enable);
}
