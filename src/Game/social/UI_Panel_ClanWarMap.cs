using Engine;

namespace Game.Social;

/// <summary>The map of a running clan war.</summary>
public sealed partial class UI_Panel_ClanWarMap : Component
{
    public UiButton? returnHome_bt;
}
