/*
 * Checks how ProjectileSummonerMinion reacts to the state of the shot it rides. The test steps a
 * bare runtime, flips the shot's arrival by hand and looks at the placed effect after a few
 * frames; the effect's own state machine then decides when it goes.
 */
using System.Numerics;
using Engine;
using Game.Combat;

namespace Game.Tests;

/// <summary>The summoner's shot: kept after arrival, and the summon effect placed once it arrives.</summary>
public sealed class BattleSummonEffectTests : IDisposable
{
    private readonly GameTestRuntime _rt = new();

    public void Dispose() => _rt.Dispose();

    /// <summary>
    /// Holds plain settable state, so the test decides when the shot arrives. It runs from the zero
    /// point to (10, 0, 10).
    /// </summary>
    private sealed class Shot : ISummonerShot
    {
        public bool isThere { get; set; }

        public bool isDestroyOnDemand { get; set; }

        public Vector3 startPos { get; set; }

        public Vector3 endPos { get; set; } = new(10, 0, 10);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void TheEffect_ComesOnlyWithTheArrival_AndGoesOnlyWhenItsStateEnds(bool arrives, bool stateEnds)
    {
        var runtime = _rt.Runtime;
        var shot = new Shot();
        var obj = new SceneObject(runtime, "Shot");
        obj.Transform.Position = new Vector3(5, 0, 7);
        var rider = obj.AddComponent<ProjectileSummonerMinion>();
        rider.thisProjectileArmy = shot;
        ProjectileSummonerAsap? asap = null;
        // Called when an effect is wanted; it keeps the effect's component so that the test can
        // end its state later.
        rider.projectileSummonerAsapTemplate = () =>
        {
            var e = new SceneObject(runtime, "Summon");
            asap = e.AddComponent<ProjectileSummonerAsap>();
            return e;
        };

        for (var i = 0; i < 5; i++)
        {
            runtime.Step(0.02f);
        }

        Assert.True(shot.isDestroyOnDemand);
        Assert.Equal(1, rider.playedDirection);
        Assert.Null(rider.placedEffect);
        shot.isThere = arrives;
        for (var i = 0; i < 3; i++)
        {
            runtime.Step(0.02f);
        }

        Assert.Equal(arrives, rider.placedEffect != null);
        if (!arrives)
        {
            return;
        }

        // The effect stands where the rider is, at (5, 0, 7), and not at the shot's end point.
        Assert.Equal(new Vector3(5, 0, 7), rider.placedEffect!.Transform.Position);
        if (stateEnds)
        {
            asap!.projectileSummonerStateMachine.OnStateExit();
        }

        for (var i = 0; i < 3; i++)
        {
            runtime.Step(0.02f);
        }

        Assert.Equal(stateEnds, rider.placedEffect.IsDestroyed);
    }
}
