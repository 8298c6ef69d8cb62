/*
 * Pins down when the runtime's SceneGraphVersion moves and when it stays. The theory builds one
 * fixed set of objects, steps a frame, notes the version, applies the named change and expects
 * another number. The fact is the counterpart: objects that merely move must leave the number as
 * it was. xUnit creates a new instance for each case, so no runtime or data folder is shared
 * between cases.
 */
using System.Numerics;

namespace Engine.Tests;

/// <summary>The renderer walks the scene graph again only when its version moved: every change of what it finds must move it.</summary>
public sealed class SceneGraphVersionTests : IDisposable
{
    private readonly TestRuntime _t = new();

    public void Dispose() => _t.Dispose();

    private sealed class Mover : Component
    {
        protected override void OnUpdate() => Transform.LocalPosition += Vector3.UnitX;
    }

    private sealed class Marker : Component
    {
    }

    public static TheoryData<string> Changes() => new()
    {
        "new root", "new child", "reparent", "sibling order", "deactivate", "activate parent", "add component",
        "disable component", "enable component", "destroy object", "destroy component", "survive scene changes",
        "load additive scene", "unload scene",
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void Every_change_of_what_the_graph_holds_moves_the_version(string change)
    {
        // The build callback fills these while Load runs, which the compiler cannot see, hence the
        // null! start values.
        SceneObject a = null!, b = null!, child = null!;
        Marker marker = null!;
        _t.Load("main", _ =>
        {
            a = new SceneObject("a");
            b = new SceneObject("b");
            child = new SceneObject("child", a);
            marker = child.AddComponent<Marker>();
        });
        _t.Runtime.Scenes.Register("extra", _ => new SceneObject("extra"));
        var hidden = new SceneObject("hidden");
        // Switched off before the version is noted, so that "activate parent" has a real change to
        // make.
        hidden.SetActive(false);
        var hiddenChild = new SceneObject("hidden child", hidden);
        // Lets a frame settle the set-up first, so its leftovers are not mistaken for the effect
        // of the change.
        _t.Runtime.Step(1 / 60f);
        // The lambdas below capture this variable itself, so a case may take a later baseline and
        // the final assert sees it.
        var before = _t.Runtime.SceneGraphVersion;

        Action act = change switch
        {
            "new root" => () => _ = new SceneObject("c"),
            "new child" => () => _ = new SceneObject("c", b),
            "reparent" => () => child.SetParent(b),
            "sibling order" => () => b.SetAsFirstSibling(),
            "deactivate" => () => child.SetActive(false),
            "activate parent" => () => hidden.SetActive(true),
            "add component" => () => b.AddComponent<Marker>(),
            "disable component" => () => marker.Enabled = false,
            "enable component" => () =>
            {
                // The marker starts enabled, so it is disabled first and the baseline taken again;
                // otherwise the disabling alone would satisfy the assert.
                marker.Enabled = false;
                before = _t.Runtime.SceneGraphVersion;
                marker.Enabled = true;
            },
            "destroy object" => () =>
            {
                child.Destroy();
                // Destroyed objects live to the end of their frame, so the removal needs this
                // step.
                _t.Runtime.Step(1 / 60f);
            },
            "destroy component" => () =>
            {
                marker.Destroy();
                _t.Runtime.Step(1 / 60f);
            },
            "survive scene changes" => () => a.SurviveSceneChanges(),
            "load additive scene" => () => _t.Runtime.Scenes.LoadNow("extra", LoadMode.Additive),
            "unload scene" => () =>
            {
                var extra = _t.Runtime.Scenes.LoadNow("extra", LoadMode.Additive);
                // Loading moves the version too; a fresh baseline leaves the unloading to be
                // judged alone.
                before = _t.Runtime.SceneGraphVersion;
                _t.Runtime.Scenes.Unload(extra.Name);
                _t.Runtime.Step(1 / 60f);
            },
            _ => throw new ArgumentOutOfRangeException(nameof(change)),
        };
        act();

        Assert.NotEqual(before, _t.Runtime.SceneGraphVersion);
        Assert.True(hiddenChild.ActiveInHierarchy == (change == "activate parent"));
    }

    [Fact]
    public void Frames_that_only_move_objects_leave_the_version_alone()
    {
        _t.Load("main", _ =>
        {
            for (var i = 0; i < 10; i++)
            {
                new SceneObject($"o{i}").AddComponent<Mover>();
            }
        });
        _t.Runtime.Step(1 / 60f);
        var before = _t.Runtime.SceneGraphVersion;

        // Ten movers over thirty frames make 300 position changes.
        _t.Runtime.StepFrames(30);

        Assert.Equal(before, _t.Runtime.SceneGraphVersion);
    }
}
