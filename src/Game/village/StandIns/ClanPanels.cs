using Engine;

namespace Game.Social;

/// <summary>STAND-IN: the clan panel; will hold the clan features, switched on by the scene context.</summary>
public sealed partial class UI_Panel_Clan : Component
{
    public bool isClanActive;
}

/// <summary>STAND-IN: the clan-house panel; will open from its button once a clan house stands.</summary>
public sealed partial class UI_Panel_ClanHouse : Component
{
    public UiButton? bt_clanHouse;
}
