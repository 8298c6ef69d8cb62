using Engine;

namespace Game.Attack;

// The battle HUD's parts that the world map and a visit to a friend switch.
public sealed partial class AttackUI
{
    /// <summary>The raid marker on the enemy's world map.</summary>
    public Transform? raidTransf;

    public SceneObject? findMatchUIGo;
    public Transform? resourceIconParentTransf;
    public UiText? uiFindMatchCost;
    public UiText? findNextValueTx;

    public UiText? enemyName;
    public UiText? enemyLevel;
    public UiText? enemyNameWorldMap;

    /// <summary>The visited friend's trophies: child 2 holds the figure.</summary>
    public SceneObject? thropyFriendObj;

    // shown in a battle, hidden on a visit
    public SceneObject? panelArmyList;
    public SceneObject? heroList;
    public SceneObject? panelRight;
    public SceneObject? resultObj;
    public SceneObject? endButtonObj;
    public SceneObject? middleTopPanel;
    public SceneObject? panelPotionList;

    // shown on a visit, hidden in a battle
    public SceneObject? returnHomeObj;
    public SceneObject? worldMapFriends;

    /// <summary>The visit layout (true): the way home and the friend's world map; else the battle's parts.</summary>
    public void SetVisitFriendUI(bool b)
    {
        returnHomeObj?.SetActive(b);
        if (b)
        {
            thropyFriendObj?.SetActive(true);
        }

        worldMapFriends?.SetActive(b);
        foreach (var part in new[] { panelArmyList, heroList, panelRight, resultObj, endButtonObj, middleTopPanel, panelPotionList })
        {
            part?.SetActive(!b);
        }
    }
}
