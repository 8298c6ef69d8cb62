using Engine;

namespace Game.Social;

/// <summary>One member row of the player's clan; officers' rows carry the detail and remove buttons.</summary>
public sealed class Content_Clan_MyClan : Component
{
    public int iduser_clan;
    public int iduser;
    public int user_status;
    public UiText? level_tx;
    public UiImage? rank_img;
    public UiText? name_tx;
    public UiText? jabatan_tx;
    public UiText? troopsDonated_tx_static;
    public UiText? troopsDonated_tx_value;
    public UiText? trooopsReceived_tx_static;
    public UiText? trooopsReceived_tx_value;
    public UiText? trophy_tx_value;
    public UiText[] pangkatClan = [];
    public UiImage? mahkota_img;
    public UiButton? detailMember_btn;
    public UiButton? removeFromClan_btn;
    public SceneObject? imgStatusPending;
}

/// <summary>One clan of the suggestion or search list; the row's button asks to join it.</summary>
public sealed class Content_Clan_SearchClan : Component
{
    public int clanId;
    public UiImage? clanLogo_img;
    public UiText? clanLevel_tx;
    public UiText? name_tx;

    /// <summary>Shows the clan's type.</summary>
    public UiText? anyoneCanJoin_tx;

    public UiImage? type_img;
    public UiText? members_tx_value;
    public UiText? trophy_tx;
    public UiButton? join_btn;
}

/// <summary>One war of the war log; only the two clan names are filled.</summary>
public sealed class Content_Clan_WarLog : Component
{
    public UiText? howLongAgo;
    public UiText? level;
    public UiText? level_plus;
    public UiText? playerClanName;
    public UiText? playerPercentage;
    public UiText? playerStar;
    public UiText? enemyClanName;
    public UiText? enemyPercentage;
    public UiText? enemyStar;
    public UiImage? playerIcon;
    public UiImage? enemyIcon;
}
