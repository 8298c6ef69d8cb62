using Engine;

namespace Game.Village.Editor;

/// <summary>STAND-IN: the construction bar on a scaffold; will advance the construction on every fixed step and finish it.</summary>
public sealed partial class BaseContruction : Component
{
    /// <summary>Construction progress in percent, 0 to 100.</summary>
    public float progress;

    /// <summary>Seconds the level being built takes.</summary>
    public float buildTime;

    /// <summary>Will recompute the elapsed time and the bar from the stored progress.</summary>
    public void CalculateProgress()
    {
    }
}
