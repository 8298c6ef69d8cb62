using Engine;

namespace Game.Social;

// what the four war steps show: texts and pictures of the scene, none of them computed
public sealed partial class UI_Panel_ClanWar
{
    public UiButton? bt_clanWar;
    public SceneObject? panel;
    public UiImage? bg;

    /// <summary>The four steps in order: start, participants, opponent search, result.</summary>
    public SceneObject[] array_transf_panels = [];

    // step 1: start the war
    public UiText? static_clanWars;
    public UiText? static_battleClanVersus;
    public UiText? static_startWar;
    public UiButton? bt_close0;

    // step 2: choose participants
    public UiText? static_selectWarParticipants;
    public UiText? static_selectEither10;
    public UiText? static_value_membersSelected;
    public UiText? static_startWar0;
    public UiButton? bt_close1;

    // step 3: search an opponent
    public UiText? static_clanWars0;
    public UiText? static_warParticipants;
    public UiText? static_cancel;

    // step 4: result
    public UiText? value_victoryOrDefeat;
    public UiText? static_vs;
    public UiImage? logoMe;
    public UiImage? logoOpponent;
    public UiText? value_playerNameMe;
    public UiText? value_playerNameOpponent;
    public UiText? value_score;
    public UiText? value_percentMe;
    public UiText? value_percentOponent;
    public UiText? static_totalConstruction;
    public UiText? static_clanXPEarned;
    public UiText? static_total;
    public UiText? value_total;
    public UiText? static_defeatEnemyWarBase;
    public UiText? static_score18Stars;
    public UiText? static_score27Stars;
    public UiText? static_winWar;
    public UiText? value_defeatEnemyWarBase;
    public UiText? value_score18Stars;
    public UiText? value_score27Stars;
    public UiText? value_winWar;
    public UiText? static_warBonusAwarded;
    public UiText? static_youCanCollect;
    public UiText? value_gold;
    public UiText? value_mana;
    public UiText? value_darkMana;
    public UiText? static_viewMap;
    public UiText? static_startWar1;
    public UiButton? bt_viewMap;
    public UiButton? bt_close3;
}
