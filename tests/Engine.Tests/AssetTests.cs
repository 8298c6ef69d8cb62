/*
 * Checks that the asset registry hands out one shared store per path, and that a failed load gives
 * null and is logged once per path.
 */
namespace Engine.Tests;

public sealed class AssetTests : IDisposable
{
    private readonly TestRuntime _t = new();

    public void Dispose() => _t.Dispose();

    private sealed class StatsStore
    {
        public int Coin;
    }

    [Fact]
    public void Same_path_gives_the_same_store_and_a_missing_path_gives_null_with_one_warning()
    {
        var a = _t.Runtime.Assets.Store<StatsStore>("Stores/UserStatsStore");
        a.Coin = 5;
        Assert.Same(a, _t.Runtime.Assets.Store<StatsStore>("Stores/UserStatsStore"));
        Assert.Same(a, _t.Runtime.Assets.Load<StatsStore>("Stores/UserStatsStore"));

        Assert.Null(_t.Runtime.Assets.Load<Sprite>("SpriteStructure/none"));
        // The repeated load matters: with the same missing path asked for twice, the log must
        // still hold a single entry for it.
        Assert.Null(_t.Runtime.Assets.Load<Sprite>("SpriteStructure/none"));
        Assert.Single(_t.Memory.Entries, e => e.Text.Contains("SpriteStructure/none"));

        // a path holding another kind of asset is not handed out as the wrong type
        Assert.Null(_t.Runtime.Assets.Load<Sprite>("Stores/UserStatsStore"));
    }
}
