using Engine;

namespace Game.Core;

// The tutorial's hook into the shop's cards; the tutorial steps fill it in.
public sealed partial class GameManager
{
    /// <summary>Tutorial hook: a shop card named <paramref name="name"/> was filled, with <paramref name="quantity"/> standing.</summary>
    public void TutorialShop(string name, SceneObject card, int quantity) => OnTutorialShop(name, card, quantity);

    partial void OnTutorialShop(string name, SceneObject card, int quantity);
}
