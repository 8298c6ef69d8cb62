using System.Collections;
using System.Numerics;

namespace Engine.Tests;

public sealed class LifecycleTests : IDisposable
{
    private readonly TestRuntime _t = new();
    private static readonly List<string> Calls = new();

    public LifecycleTests() => Calls.Clear();

    public void Dispose() => _t.Dispose();

    private sealed class Probe : Component
    {
        private string Tag => Owner.Name;
        public SceneObject? Peer;
        public bool PeerFoundOnCreate;

        protected override void OnCreate()
        {
            Calls.Add($"create {Tag}");
            PeerFoundOnCreate = SceneObject.Find("b") != null;
        }

        protected override void OnEnabled() => Calls.Add($"enable {Tag}");

        protected override void OnDisabled() => Calls.Add($"disable {Tag}");

        protected override void OnStart() => Calls.Add($"start {Tag}");

        protected override void OnUpdate() => Calls.Add($"update {Tag}");

        protected override void OnDestroyed() => Calls.Add($"destroy {Tag}");

        protected override void OnAppPause(bool paused) => Calls.Add($"pause {paused} {Tag}");

        protected override void OnAppFocus(bool focused) => Calls.Add($"focus {focused} {Tag}");

        protected override void OnAppQuit() => Calls.Add($"quit {Tag}");
    }

    private sealed class AwayProbe : Component
    {
        public List<bool> Seen { get; } = new();

        protected override void OnAwayChanged(bool away) => Seen.Add(away);
    }

    private sealed class FixedCounter : Component
    {
        public int Count;

        protected override void OnFixedUpdate() => Count++;
    }

    [Fact]
    public void Loaded_scene_runs_every_creation_step_before_any_first_frame_step()
    {
        _t.Load("s", _ =>
        {
            new SceneObject("a").AddComponent<Probe>();
            new SceneObject("b").AddComponent<Probe>();
        });
        _t.Runtime.Step(1 / 60f);

        Assert.Equal(
            new[] { "create a", "enable a", "create b", "enable b", "start a", "start b", "update a", "update b" },
            Calls);

        // the whole scene exists when the first creation step runs
        var first = SceneObject.Find("a")!.GetComponent<Probe>()!;
        Assert.True(first.PeerFoundOnCreate);
    }

    [Fact]
    public void Inactive_object_is_created_when_first_activated_and_disable_enable_are_paired()
    {
        var o = new SceneObject("x");
        o.SetActive(false);
        o.AddComponent<Probe>();
        Assert.Empty(Calls);

        o.SetActive(true);
        _t.Runtime.Step(0.016f);
        var child = new SceneObject("c", o);
        child.AddComponent<Probe>();
        o.SetActive(false);
        Assert.False(child.ActiveInHierarchy);
        Assert.True(child.ActiveSelf);

        Assert.Equal(new[] { "create x", "enable x", "start x", "update x", "create c", "enable c", "disable x", "disable c" }, Calls);
    }

    private sealed class TakeAway : Component
    {
        public SceneObject? Away;

        protected override void OnDisabled()
        {
            Away?.SetParent(null);
            Away = null;
        }
    }

    [Fact]
    public void Switching_an_object_walks_a_copy_of_its_children_and_makes_no_garbage()
    {
        var bar = new SceneObject("bar");
        var back = new SceneObject("back", bar);
        var fill = new SceneObject("fill", bar);
        var third = new SceneObject("third", bar);

        // the first child's callback takes a later sibling away while the walk goes on
        back.AddComponent<TakeAway>().Away = third;
        bar.SetActive(false);
        Assert.False(back.ActiveInHierarchy);
        Assert.False(fill.ActiveInHierarchy);
        Assert.Null(third.Parent);
        Assert.True(third.ActiveInHierarchy);

        bar.SetActive(true);
        _t.Runtime.Step(0.016f);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
        {
            bar.SetActive(false);
            bar.SetActive(true);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(fill.ActiveInHierarchy);
    }

    [Theory]
    [InlineData(0.016f, 1, 0)] // under one step: none in the first frame
    [InlineData(0.02f, 1, 1)]
    [InlineData(0.05f, 1, 2)]
    [InlineData(0.05f, 2, 5)]  // the remainder carries over
    [InlineData(0.1f, 3, 15)]
    [InlineData(2.0f, 1, 10)]  // a hitch is capped: no spiral
    public void Fixed_steps_follow_the_accumulator(float frame, int frames, int expected)
    {
        var counter = new SceneObject("f").AddComponent<FixedCounter>();
        for (var i = 0; i < frames; i++)
        {
            _t.Runtime.Step(frame);
        }

        Assert.Equal(expected, counter.Count);
    }

    [Fact]
    public void Time_scale_zero_freezes_scaled_time_and_fixed_steps()
    {
        var counter = new SceneObject("f").AddComponent<FixedCounter>();
        _t.Runtime.Time.TimeScale = 0;
        _t.Runtime.StepFrames(30, 0.02f);
        Assert.Equal(0, counter.Count);
        Assert.Equal(0, _t.Runtime.Time.Time);
        Assert.Equal(0.6, _t.Runtime.Time.UnscaledTime, 5);
    }

    // a part of a simulation: its frames and routines wait out paused frames, and it starts in a frame of its own
    private sealed class Stepped : Component
    {
        public readonly List<float> Updates = new();
        public int RoutineSteps;

        protected internal override bool HoldsWhilePaused => true;

        protected internal override bool StartsWithNextFrame => true;

        protected override void OnStart() => StartRoutine(Count());

        protected override void OnUpdate() => Updates.Add(Time.DeltaTime);

        private IEnumerator Count()
        {
            while (true)
            {
                RoutineSteps++;
                yield return null;
            }
        }
    }

    [Fact]
    public void A_held_component_made_by_a_click_starts_with_the_next_frame_and_waits_out_paused_frames()
    {
        var rt = _t.Runtime;
        rt.Screen.Width = 1920;
        rt.Screen.Height = 1080;
        var canvas = Ui.CreateCanvas();
        Stepped? made = null;
        var button = Ui.CreateButton(canvas.Owner, "Make", "Make", () => made = new SceneObject("stepped").AddComponent<Stepped>(), size: new Vector2(200, 100));
        rt.StepFrames(2);

        // the click's own frame (a long one) is not the component's
        rt.Input.Click(rt.Ui.ScreenCenterOf(button.Owner));
        rt.Step(0.05f);
        Assert.NotNull(made);
        Assert.Empty(made!.Updates);
        rt.Step(0.02f);
        Assert.Equal([0.02f], made.Updates);
        var steps = made.RoutineSteps;

        // paused frames pass it by, routine and all; the frames after take it on
        rt.Time.TimeScale = 0;
        rt.StepFrames(5, 0.02f);
        Assert.Equal((1, steps), (made.Updates.Count, made.RoutineSteps));
        rt.Time.TimeScale = 1;
        rt.Step(0.02f);
        Assert.Equal((2, steps + 1), (made.Updates.Count, made.RoutineSteps));
    }

    [Fact]
    public void Destroy_is_deferred_to_the_end_of_the_frame_and_takes_the_children()
    {
        var parent = new SceneObject("p");
        parent.AddComponent<Probe>();
        var child = new SceneObject("c", parent);
        child.AddComponent<Probe>();
        _t.Runtime.Step(0.016f);
        Calls.Clear();

        parent.Destroy();
        Assert.False(parent.IsDestroyed);
        Assert.NotNull(SceneObject.Find("p"));

        _t.Runtime.Step(0.016f);
        Assert.True(parent.IsDestroyed);
        Assert.True(child.IsDestroyed);
        Assert.Null(SceneObject.Find("c"));
        Assert.Equal(new[] { "update p", "update c", "disable p", "destroy p", "disable c", "destroy c" }, Calls);

        Calls.Clear();
        _t.Runtime.Step(0.016f);
        Assert.Empty(Calls);
    }

    [Fact]
    public void Delayed_destroy_waits_in_scaled_time()
    {
        var o = new SceneObject("o");
        o.Destroy(0.5f);
        _t.Runtime.StepFrames(20, 0.02f);
        Assert.False(o.IsDestroyed);
        _t.Runtime.StepFrames(6, 0.02f);
        Assert.True(o.IsDestroyed);
    }

    [Fact]
    public void Additive_load_adds_a_scene_and_unload_removes_only_it()
    {
        _t.Runtime.Scenes.Register("main", _ => new SceneObject("m").AddComponent<Probe>());
        _t.Runtime.Scenes.Register("overlay", _ => new SceneObject("o").AddComponent<Probe>());
        _t.Runtime.Scenes.LoadNow("main");

        var op = _t.Runtime.Scenes.Load("overlay", LoadMode.Additive);
        Assert.False(op.IsDone);
        _t.Runtime.Step(0.016f);
        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        Assert.Equal(new[] { "main", "overlay" }, _t.Runtime.Scenes.Loaded.Select(s => s.Name));
        Assert.Equal("main", _t.Runtime.Scenes.ActiveScene.Name);
        Assert.NotNull(SceneObject.Find("o"));

        var unload = _t.Runtime.Scenes.Unload("overlay");
        _t.Runtime.Step(0.016f);
        Assert.True(unload.IsDone);
        Assert.Null(SceneObject.Find("o"));
        Assert.NotNull(SceneObject.Find("m"));
        Assert.Contains("destroy o", Calls);
        Assert.DoesNotContain("destroy m", Calls);
    }

    [Fact]
    public void Single_load_replaces_scenes_but_keeps_objects_that_survive()
    {
        _t.Runtime.Scenes.Register("one", _ =>
        {
            var keep = new SceneObject("keeper");
            keep.AddComponent<Probe>();
            keep.SurviveSceneChanges();
            new SceneObject("gone");
        });
        _t.Runtime.Scenes.Register("two", _ => new SceneObject("fresh"));
        _t.Runtime.Scenes.LoadNow("one");
        _t.Runtime.Step(0.016f);

        _t.Runtime.Scenes.Load("two");
        _t.Runtime.Step(0.016f);

        Assert.NotNull(SceneObject.Find("keeper"));
        Assert.NotNull(SceneObject.Find("fresh"));
        Assert.Null(SceneObject.Find("gone"));
        Assert.DoesNotContain("destroy keeper", Calls);
        Assert.Equal("two", _t.Runtime.Scenes.ActiveScene.Name);
    }

    [Fact]
    public void Unknown_scene_is_logged_and_never_completes()
    {
        var t = new TestRuntime(throwOnException: false);
        var op = t.Runtime.Scenes.Load("nowhere");
        t.Runtime.Step(0.016f);
        Assert.False(op.IsDone);
        Assert.True(t.Memory.Contains("nowhere"));
        t.Dispose();
    }

    [Fact]
    public void Pause_and_return_deliver_callbacks_and_freeze_game_time()
    {
        var o = new SceneObject("o");
        o.AddComponent<Probe>();
        var fixedCounter = o.AddComponent<FixedCounter>();
        _t.Runtime.StepFrames(10, 0.02f);
        var before = _t.Runtime.Time.Time;
        var steps = fixedCounter.Count;
        Calls.Clear();

        _t.Runtime.GoToBackground();
        _t.Runtime.StepFrames(100, 0.02f);
        _t.Clock.Advance(TimeSpan.FromMinutes(5));
        Assert.Equal(before, _t.Runtime.Time.Time);
        Assert.Equal(steps, fixedCounter.Count);

        _t.Runtime.ReturnFromBackground();
        Assert.Equal(new[] { "pause True o", "focus False o", "pause False o", "focus True o" }, Calls);
        _t.Runtime.Step(0.02f);
        Assert.Equal(before + 0.02, _t.Runtime.Time.Time, 6);
    }

    [Fact]
    public void A_component_that_only_asks_whether_the_app_is_away_hears_the_pause_and_the_focus_of_each_change()
    {
        var away = new SceneObject("o").AddComponent<AwayProbe>();
        _t.Runtime.StepFrames(2, 0.02f);

        _t.Runtime.GoToBackground();
        _t.Runtime.ReturnFromBackground();
        Assert.Equal(new[] { true, true, false, false }, away.Seen);
    }

    [Fact]
    public void Quit_runs_the_quit_callbacks_once()
    {
        new SceneObject("o").AddComponent<Probe>();
        _t.Runtime.Quit();
        _t.Runtime.Quit();
        Assert.Equal(new[] { "create o", "enable o", "quit o" }, Calls);
    }

    [Fact]
    public void Copy_of_a_template_gets_clone_suffix_own_lists_and_inner_references()
    {
        _t.Runtime.Assets.RegisterTemplate("Prefabs/Hut", root =>
        {
            var door = new SceneObject("Door", root);
            var probe = root.AddComponent<Probe>();
            probe.Peer = door;
            root.Tag = "Hut";
        });
        var template = _t.Runtime.Assets.Load<SceneObject>("Prefabs/Hut")!;
        Assert.False(template.ActiveInHierarchy);
        Assert.Null(SceneObject.Find("Hut"));

        var copy = SceneObject.Instantiate(template, new Vector3(3, 0, 4), Quaternion.Identity);
        Assert.Equal("Hut(Clone)", copy.Name);
        Assert.Equal("Hut", copy.Tag);
        Assert.Equal(new Vector3(3, 0, 4), copy.Transform.Position);
        var probe = copy.GetComponent<Probe>()!;
        Assert.Same(copy.FindChild("Door"), probe.Peer);
        Assert.Equal(new[] { "create Hut(Clone)", "enable Hut(Clone)" }, Calls);
        Assert.Same(template, _t.Runtime.Assets.Load<SceneObject>("Prefabs/Hut"));
    }

    [Fact]
    public void Children_are_ordered_and_found_by_index_name_and_path()
    {
        var root = new SceneObject("root");
        var a = new SceneObject("a", root);
        var b = new SceneObject("b", root);
        new SceneObject("deep", b);
        Assert.Same(a, root.GetChild(0));
        Assert.Same(b, root.FindChild("b"));
        Assert.Equal("deep", root.FindChild("b/deep")!.Name);
        Assert.NotNull(SceneObject.Find("root/b/deep"));
        b.SiblingIndex = 0;
        Assert.Same(b, root.GetChild(0));
        b.SetActive(false);
        Assert.Null(SceneObject.Find("deep"));
        Assert.NotNull(root.FindChild("b/deep"));
        Assert.Null(root.FindChild("b/"));
        Assert.Null(root.FindChild("b/nothing"));

        // looked up every frame by some components, so a lookup allocates nothing
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
        {
            root.FindChild("b/deep");
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void World_transform_follows_parents()
    {
        var parent = new SceneObject("p");
        parent.Transform.LocalPosition = new Vector3(10, 0, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        parent.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
        var child = new SceneObject("c", parent);
        child.Transform.LocalPosition = new Vector3(0, 0, 1);

        var p = child.Transform.Position;
        Assert.Equal(12, p.X, 3);
        Assert.Equal(0, p.Z, 3);

        child.SetParent(null, keepWorldPosition: true);
        Assert.Equal(12, child.Transform.Position.X, 3);
        Assert.Equal(2, child.Transform.LocalScale.X, 3);

        var e = Transform.ToEuler(Transform.FromEuler(new Vector3(30, 45, 10)));
        Assert.Equal(30, e.X, 2);
        Assert.Equal(45, e.Y, 2);
        Assert.Equal(10, e.Z, 2);
    }

    [Fact]
    public void Get_component_in_children_and_parent()
    {
        var root = new SceneObject("root");
        var mid = new SceneObject("mid", root);
        var leaf = new SceneObject("leaf", mid);
        var probe = leaf.AddComponent<Probe>();
        var counter = root.AddComponent<FixedCounter>();
        Assert.Same(probe, root.GetComponentInChildren<Probe>());
        Assert.Same(counter, leaf.GetComponentInParent<FixedCounter>());
        mid.SetActive(false);
        Assert.Null(root.GetComponentInChildren<Probe>());
        Assert.Same(probe, root.GetComponentInChildren<Probe>(includeInactive: true));
    }

    [Fact]
    public void Work_posted_from_another_thread_runs_at_the_start_of_the_next_frame()
    {
        var ran = 0;
        var thread = new Thread(() => _t.Runtime.Dispatcher.Post(() => ran = Environment.CurrentManagedThreadId));
        thread.Start();
        thread.Join();
        Assert.Equal(0, ran);
        _t.Runtime.Step(0.016f);
        Assert.Equal(Environment.CurrentManagedThreadId, ran);
    }

    private sealed class Ticker : Component
    {
        public float Total;

        protected override void OnUpdate() => Total += Time.DeltaTime;

        protected override void OnFixedUpdate() => Total += 0;
    }

    [Fact]
    public void Steady_state_frames_allocate_nothing()
    {
        for (var i = 0; i < 200; i++)
        {
            new SceneObject($"t{i}").AddComponent<Ticker>();
        }

        _t.Runtime.StepFrames(120);
        var before = GC.GetAllocatedBytesForCurrentThread();
        _t.Runtime.StepFrames(600);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
