using Engine;

namespace Game.Social;

/// <summary>One clan invitation of the clan house; each button shows its label in its first child.</summary>
public sealed class Content_ClanHouse_Inbox : Component
{
    public UiImage? logoClan_img;

    /// <summary>Not set: invitations carry no clan level.</summary>
    public UiText? clanLevel_tx;

    public UiText? requesterName_tx;
    public UiText? requesterClanName_tx;
    public UiText? value_description;
    public UiText? acceptClanInvitation_tx_static;
    public UiButton? accept_btn;
    public UiButton? reject_btn;
}

/// <summary>A row of the recommended tab; nothing fills it yet.</summary>
public sealed class Content_ClanHouse_Recommended : Component
{
    public UiText? level_tx;
    public UiText? name_tx;
    public UiText? trophy_tx;
    public UiImage? clanLogo_img;
    public UiText? clanLevel_tx;
    public UiText? nameInvitedBy_tx;
    public UiButton? accept_btn;
    public UiButton? reject_btn;
    public UiText? invitedBy_tx_static;
    public UiText? acceptRequest_tx_static;
}

/// <summary>A row of the request tab; nothing fills it yet.</summary>
public sealed class Content_ClanHouse_Request : Component
{
    public UiText? level_tx;
    public UiText? name_tx;
    public UiText? trophy_tx;
    public UiText? acceptRequest_tx_static;
    public UiButton? accept_btn;
    public UiButton? reject_btn;
}
