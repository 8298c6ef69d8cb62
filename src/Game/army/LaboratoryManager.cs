using Engine;

namespace Game.Army;

/// <summary>The laboratory: its HUD button and its panel.</summary>
public sealed partial class LaboratoryManager : Component
{
    /// <summary>The HUD button that opens the laboratory.</summary>
    public UiButton? bt_research;

    public SceneObject? empgo_laboratory;

    /// <summary>The inner panel that grows in when the laboratory opens.</summary>
    public SceneObject? panel;
}
