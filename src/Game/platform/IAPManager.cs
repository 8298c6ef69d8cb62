using Engine;

namespace Game.Platform;

/// <summary>The purchase component of the main scene: hands crystal-pack purchases to the store.</summary>
public sealed partial class IAPManager : Component
{

}
