using Engine;

namespace Game.Attack;

/// <summary>The attack panel: opponent search and quest levels.</summary>
public sealed partial class UI_Panel_Attack : Component
{
    /// <summary>The HUD button that opens it.</summary>
    public UiButton? bt_attack;

    /// <summary>The panel's close control; off during the tutorial.</summary>
    public UiButton? bt_close;

    /// <summary>The inner panel that grows in when the panel opens.</summary>
    public SceneObject? panel;
}
