using Engine;

namespace Game.Attack;

/// <summary>The world map of the player's own village maps.</summary>
public sealed partial class UI_Panel_WorldMap : Component
{
    /// <summary>The HUD button that opens it.</summary>
    public UiButton? bt_worldMap;

    /// <summary>The inner panel that grows in when the panel opens.</summary>
    public SceneObject? panel;

    /// <summary>The buy-new-map control, shown at home and on a visit.</summary>
    public SceneObject? empgo_buyNewMap;

    /// <summary>The icon of each village map, in map order, shown for the maps owned.</summary>
    public SceneObject?[] mapIcons = [];

    /// <summary>Under each map's icon its locked picture, which offers the map; child 1 is the lock.</summary>
    public SceneObject?[] lockedMapIcons = [];
}
