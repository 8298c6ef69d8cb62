namespace Game.Net;

/// <summary>
/// What the request routines need of the main scene beyond the data stores: the tutorial state,
/// the unread badge, the biodata form and the panel animation. The scene context provides it;
/// without one the routines read the tutorial step from the login record and show nothing.
/// </summary>
public interface IRequestScene
{
    /// <summary>The tutorial is running (steps up to 10, and 12 to 34).</summary>
    bool isTutorial { get; }

    /// <summary>The last animated panel opening has finished.</summary>
    bool isAnimationPanelComplete { get; }

    /// <summary>Shows the unread badge of the announcements button.</summary>
    void ShowInboxBadge();

    /// <summary>Opens the name and biodata form.</summary>
    void ShowBiodata(bool isIngame, bool isBiodata);
}

/// <summary>What a clan request changed in the clan store, for the clan panels to redraw.</summary>
public enum ClanChange
{
    /// <summary>The clan types, and with a non-empty list the create form's type.</summary>
    Types,

    /// <summary>The clan icons: the icon buttons are wired anew.</summary>
    Icons,

    /// <summary>The minimum-trophy options; the trophies-to-join text is "0".</summary>
    MinTrophy,

    MaxMember,

    /// <summary>The war-log rows were emptied.</summary>
    WarLog,

    /// <summary>The invitations were replaced.</summary>
    Invitations,

    /// <summary>The number of invitations changed: the clan-house badge shows.</summary>
    InvitationBadge,

    /// <summary>The player's clan was read: membership, role, status and the clan block.</summary>
    MyClan,

    /// <summary>The panel animation is over and the clan answer is in: show tab <c>clanStatus</c>.</summary>
    MyClanTab,

    /// <summary>The clan's member list was replaced.</summary>
    Members,

    /// <summary>The suggested or searched clans were replaced.</summary>
    SearchList,

    /// <summary>A create, leave or remove was answered, or a join accepted: back to the default tab, which reloads the clan.</summary>
    DefaultTab,

    /// <summary>A join was accepted: the clan block and the member rows are drawn again.</summary>
    Joined,

    /// <summary>A role change was answered: the rows are drawn again and the role pop-up closes.</summary>
    RoleChanged,
}
