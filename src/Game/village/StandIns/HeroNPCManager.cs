using Engine;

namespace Game.Village.Editor;

/// <summary>STAND-IN: will stand the pantheon's hero at every hero altar of the maps shown.</summary>
public sealed partial class HeroNPCManager : Component
{
    /// <summary>Will place the hero at the altars of every own map shown so far that has none yet.</summary>
    public void InstantiateInAllAltar()
    {
    }
}
