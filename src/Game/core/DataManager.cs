using Engine;

namespace Game.Core;

/// <summary>Developer data of the main scene; no game flow reads it.</summary>
public sealed partial class DataManager : Component
{

}
