using Engine;

namespace Game.Social;

/// <summary>The result of a finished clan war.</summary>
public sealed partial class UI_Panel_ClanWarAftermath : Component
{
    public SceneObject? panel;
}
