using Engine;

namespace Game.Army;

// The laboratory panel's widgets, shared with the training panel's.
public sealed partial class TrainArmyUI
{
    public SceneObject? labPanelListParent;
    public SceneObject? labContent;
    public SceneObject? btLabContentTemplate_army;
    public SceneObject? btLabContentTemplate_potion;

    /// <summary>The tab buttons; child 1 of each marks the selected tab.</summary>
    public SceneObject? scene_button_armyUpgrade;

    public SceneObject? scene_button_potionUpgrade;
    public Sprite? priceBGLabAktif;
    public Sprite? priceBGLabPasif;

    public SceneObject? labDetailInfoParent;

    /// <summary>The detail view's name line; its parent is shown and hidden as a whole.</summary>
    public UiText? nameAndLevel;

    public UiImage? avatar;
    public UiText? preferredTargetTx;
    public UiText? damageTypeTx;
    public UiText? targetTypeTx;
    public UiText? housingSpaceTx;
    public UiText? movementSpeedTx;
    public UiText? hitPointTx;
    public UiText? damageTx;
    public UiText? manaCostTx;
    public UiText? trainingTimeTx;
    public UiImage? hitPointBefore;
    public UiImage? hitPointAfter;
    public UiImage? damageBefore;
    public UiImage? damageAfter;
    public UiImage? manaCostBefore;
    public UiImage? manaCostAfter;
    public UiImage? trainingTimeBefore;
    public UiImage? trainingTimeAfter;
    public UiImage? uiManaOrDarkManaDetail;
    public UiImage? uiManaOrDarkManaPrice;
    public UiText? manaResearchCostAfterClickText;
    public int manaResearchCostAfterClickInt;

    public SceneObject? labProgressDetailInfoParent;
    public UiText? nameAndLevelWhenResearching;
    public UiImage? avatarWhenResearching;
    public UiText? totalTimeTx;
    public UiText? speedUpResearchText;
    public int speedUpResearchInt;
}
