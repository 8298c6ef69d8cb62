using Engine;

namespace Game.Social;

/// <summary>The summary of a finished clan war, for display only: no code fills or works it.</summary>
public sealed partial class UI_Panel_ClanWarAftermath : Component
{
    public UiButton? bt_this;
    public UiButton? bt_close;
    public SceneObject? panel;
    public UiImage? bg;

    public UiText? clanName_myClan_value;
    public UiText? clanName_enemyClan_value;
    public UiImage? clanIcon_myClan_value;
    public UiImage? clanIcon_enemyClan_value;
    public UiText? score_value;
    public UiText? percent_myClan_value;
    public UiText? percent_enemyClan_value;
    public UiText? clanXP_value;

    /// <summary>The bonus goals, one line each: goal and clan experience.</summary>
    public List<UiText> bonusGoal_values = new();

    /// <summary>Attacks used, won and lost, for the player's clan and the enemy's.</summary>
    public UiText? attacksUsed_myClan_value;
    public UiText? attacksWon_myClan_value;
    public UiText? attacksLost_myClan_value;
    public UiText? attacksUsed_enemyClan_value;
    public UiText? attacksWon_enemyClan_value;
    public UiText? attacksLost_enemyClan_value;

    public UiText? clanInfo_tx;
    public UiButton? attack_bt;
    public UiButton? defense_bt;
    public UiButton? warLog_bt;
}
