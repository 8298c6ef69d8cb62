/*
 * Holds the scene references of the war map and declares no method. The map opens from
 * UI_Panel_ClanWar: when its opponent search has waited out its seconds, it hands this component's
 * owner and its `panel` to the UI manager, unless the component has been destroyed.
 */
using Engine;

namespace Game.Social;

/// <summary>The map of a running clan war; only its window and its way home are worked by code.</summary>
public sealed partial class UI_Panel_ClanWarMap : Component
{
    /// <summary>
    /// Like the other buttons, texts and pictures below, this is nullable and has no initialiser:
    /// it reads null until assigned from outside, so check it before use.
    /// </summary>
    public UiButton? bt_this;
    public UiButton? bt_close;

    /// <summary>The window that grows in when the map opens.</summary>
    public SceneObject? panel;

    public UiImage? bg;
    public UiText? vs_static;

    public UiImage? clanIcon_myClan_value;
    public UiText? star_myClan_value;
    public UiText? clanName_myClan_value;
    public UiText? xPer20_myClan_value;
    public UiImage? clanIcon_enemyClan_value;
    public UiText? star_enemyClan_value;
    public UiText? clanName_enemyClan_value;
    public UiText? xPer20_enemyClan_value;

    public UiButton? info_bt;
    public UiText? clanXP_static;
    public UiText? clanXPPer_value;
    public UiButton? returnHome_bt;
    public UiText? returnHome_tx0;
    public UiText? returnHome_tx1;
    public UiButton? previous_bt;
    public UiButton? next_bt;
    public UiButton? up_bt;

    public UiText? enemyName_prev_value;
    public UiText? attacksRemaining_static;
    public UiText? warWinBonus_static;
    public UiText? gold_value;
    public UiText? mana_value;
    public UiText? darkMana_value;
    public UiText? successfulAttackEarns_static;
    public UiButton? startWar_bt;
    public UiText? startWar_tx;
    public UiButton? scout_prev_bt;
    public UiText? scout_prev_tx;

    public UiText? enemyName_next_value;
    public UiText? attack1_static;
    public UiText? attack1_notUsed_value;
    public UiText? attack2_static;
    public UiText? attack2_notUsed_value;
    public UiText? enemyBestAttack_static;
    public UiText? memberName_value;
    public UiText? memberPercentage_value;
    /// <summary>
    /// The three stars are separate fields, not a list, so code that shows a star count has to
    /// address each one by name.
    /// </summary>
    public UiImage? star0;
    public UiImage? star1;
    public UiImage? star2;
    public UiButton? scout_next_bt;
    public UiText? scout_next_tx;
}
