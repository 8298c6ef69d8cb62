/*
 * Checks the order and timing of what the engine does to objects and components: creation, start,
 * updates, fixed steps, pause, destroy, scene loads, template copies, transforms and lookups.
 * Nested probe components record their callbacks in the shared Calls list or in counters, and the
 * tests drive the runtime frame by frame with Step and compare the record. Some tests make long
 * random runs from a fixed seed and compare the engine with a plain recomputation after each
 * change. Others warm the code up first and then require that the measured part allocates nothing.
 */
using System.Collections;
using System.Numerics;

namespace Engine.Tests;

public sealed class LifecycleTests : IDisposable
{
    private readonly TestRuntime _t = new();
    /// <summary>
    /// Static so that the nested probes can write to it. The constructor clears it, and xUnit makes
    /// a new instance per test case and runs the cases of a class one after another, so records do
    /// not mix.
    /// </summary>
    private static readonly List<string> Calls = new();

    public LifecycleTests() => Calls.Clear();

    public void Dispose() => _t.Dispose();

    private sealed class Probe : Component
    {
        private string Tag => Owner.Name;
        /// <summary>
        /// Set on a template by one test, which then checks that a copy's field points into the
        /// copy and not back at the template.
        /// </summary>
        public SceneObject? Peer;
        public bool PeerFoundOnCreate;

        protected override void OnCreate()
        {
            Calls.Add($"create {Tag}");
            // Records whether b exists at the moment of creation, which tells if callbacks run
            // while a scene is still being built.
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

    /// <summary>
    /// Takes the pause and the focus change through one callback, so a single trip to the
    /// background and back is recorded as four entries.
    /// </summary>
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

    private sealed class StopsAfterTwo : Component
    {
        public int Updates;

        protected override void OnUpdate()
        {
            Calls.Add($"update {Owner.Name}");
            // The stop is asked for from inside the second update, while the loop is going through
            // its components, so it must not disturb those that come after.
            if (++Updates == 2)
            {
                StopUpdates();
            }
        }

        protected override void OnAppFocus(bool focused) => Calls.Add($"focus {focused} {Owner.Name}");
    }

    [Fact]
    public void A_component_that_stops_its_updates_gets_none_after_and_the_others_keep_their_order()
    {
        new SceneObject(_t.Runtime, "a").AddComponent<Probe>();
        new SceneObject(_t.Runtime, "b").AddComponent<StopsAfterTwo>();
        new SceneObject(_t.Runtime, "c").AddComponent<Probe>();
        for (var i = 0; i < 4; i++)
        {
            _t.Runtime.Step(0.016f);
        }

        var updates = Calls.Where(c => c.StartsWith("update ", StringComparison.Ordinal)).ToList();
        // Two full rounds with b, then two without it; c keeps its place after a.
        Assert.Equal(["update a", "update b", "update c", "update a", "update b", "update c", "update a", "update c", "update a", "update c"], updates);

        // the stopped component still hears the app's focus
        _t.Runtime.GoToBackground();
        Assert.Contains("focus False b", Calls);
    }

    /// <summary>
    /// The test sets Stop to have the component end its own updates in its next one, and clears it
    /// after the frame.
    /// </summary>
    private sealed class Counted : Component
    {
        public int Updates;
        public bool Stop;

        protected override void OnUpdate()
        {
            Updates++;
            if (Stop)
            {
                StopUpdates();
            }
        }
    }

    [Fact]
    public void The_loop_updates_exactly_the_enabled_components_of_active_objects_through_every_change()
    {
        // A fixed seed makes each run take the same steps, so a failure reported with its step
        // number can be repeated.
        var random = new Random(7);
        var objects = new List<SceneObject>();
        var counted = new List<Counted>();
        // Holds the components ever asked to stop. One that is in here with Stop cleared has
        // stopped in an earlier frame.
        var stopped = new HashSet<Counted>();
        for (var step = 0; step < 300; step++)
        {
            // Destroyed objects can no longer be picked, but their components stay in counted, so
            // later frames also check that these get no updates.
            objects.RemoveAll(x => x.IsDestroyed);
            var o = objects.Count == 0 ? null : objects[random.Next(objects.Count)];
            var c = counted.Count == 0 ? null : counted[random.Next(counted.Count)];
            switch (random.Next(9))
            {
                case 0:
                case 1:
                    var added = new SceneObject(_t.Runtime, $"o{step}", random.Next(2) == 0 ? o : null);
                    objects.Add(added);
                    counted.Add(added.AddComponent<Counted>());
                    break;
                case 2:
                    if (o != null)
                    {
                        counted.Add(o.AddComponent<Counted>());
                    }

                    break;
                case 3:
                    // switched off, or one that is off switched on again
                    var off = counted.Where(k => !k.Enabled && !k.IsDestroyed).ToList();
                    if (off.Count > 0 && random.Next(2) == 0)
                    {
                        off[random.Next(off.Count)].Enabled = true;
                    }
                    else if (c != null)
                    {
                        c.Enabled = !c.Enabled;
                    }

                    break;
                case 4:
                case 5:
                    o?.SetActive(!o.ActiveSelf);
                    break;
                case 6:
                    var to = objects.Count == 0 ? null : objects[random.Next(objects.Count)];
                    var below = false;
                    // Climbs from the new parent to the root. Meeting o on the way, or at once
                    // when both are the same object, means the move would close a loop, so it is
                    // skipped.
                    for (var p = to; p != null; p = p.Parent)
                    {
                        below |= p == o;
                    }

                    if (o != null && to != null && !below)
                    {
                        o.SetParent(to);
                    }

                    break;
                case 7:
                    if (o != null && random.Next(3) == 0)
                    {
                        o.Destroy();
                    }
                    else if (c != null && random.Next(2) == 0)
                    {
                        c.Destroy();
                    }

                    break;
                default:
                    // Only a component that will update in the coming frame is asked, since Stop
                    // is read in OnUpdate and cleared afterwards. Add returns false for one asked
                    // before, so none is asked twice.
                    if (c != null && c.IsActiveAndEnabled && stopped.Add(c))
                    {
                        c.Stop = true;
                    }

                    break;
            }

            // as the frame begins (a destroy waits for the frame's end); a component asked to stop takes
            // the update in which it stops, and none after
            var before = counted.ToDictionary(k => k, k => (k.Updates, Expected: k.IsActiveAndEnabled && !(stopped.Contains(k) && !k.Stop)));
            _t.Runtime.Step(0.016f);
            foreach (var k in counted)
            {
                // The count must have risen exactly when the snapshot expected it: an unexpected
                // update fails just as a missing one does.
                Assert.True(before[k].Expected == (k.Updates > before[k].Updates), $"step {step}: {k.Owner.Name} updated {k.Updates - before[k].Updates} times");
                // Cleared after the check, so the next snapshot sees a component that is in
                // stopped without Stop and expects no more updates from it.
                k.Stop = false;
            }
        }

        // Guards against a run that proves nothing: enough components must have lived through
        // several updates.
        Assert.True(counted.Count(k => k.Updates > 5) > 10);
    }

    private class Kind : Component
    {
    }

    /// <summary>
    /// Being a Kind as well, it must be found by a lookup for Kind when it comes first, while a
    /// lookup for SubKind must pass over plain ones.
    /// </summary>
    private sealed class SubKind : Kind
    {
    }

    [Fact]
    public void A_component_lookup_finds_the_first_live_one_of_its_kind_through_adds_and_destroys()
    {
        var random = new Random(11);
        var o = new SceneObject(_t.Runtime, "holder");
        var asked = new List<string>();
        for (var step = 0; step < 400; step++)
        {
            switch (random.Next(4))
            {
                case 0:
                    o.AddComponent<Kind>();
                    break;
                case 1:
                    o.AddComponent<SubKind>();
                    break;
                case 2:
                    o.AddComponent<Counted>();
                    break;
                default:
                    var live = o.Components.Where(c => !c.IsDestroyed).ToList();
                    if (live.Count > 0)
                    {
                        live[random.Next(live.Count)].Destroy();
                    }

                    break;
            }

            // asked in a random order, and again after the frame ends, when destroys are done
            for (var round = 0; round < 2; round++)
            {
                // Sorting by random keys shuffles the four kinds, so an answer for one kind is
                // tested after different earlier questions.
                foreach (var kind in new[] { 0, 1, 2, 3 }.OrderBy(_ => random.Next()))
                {
                    Component? found = kind switch
                    {
                        0 => o.GetComponent<Kind>(),
                        1 => o.GetComponent<SubKind>(),
                        2 => o.GetComponent<Counted>(),
                        _ => o.GetComponent<Component>(),
                    };
                    // The expected answer comes from a plain scan in list order that skips
                    // destroyed components and accepts subclasses.
                    var first = o.Components.FirstOrDefault(c => !c.IsDestroyed && kind switch
                    {
                        0 => c is Kind,
                        1 => c is SubKind,
                        2 => c is Counted,
                        _ => true,
                    });
                    Assert.True(ReferenceEquals(first, found), $"step {step}, kind {kind}");
                }

                // A frame runs in about half the cases, so the second round is asked both with
                // destroys still waiting and with them carried out.
                if (round == 0 && random.Next(2) == 0)
                {
                    _t.Runtime.Step(0.016f);
                }
            }
        }

        Assert.True(o.Components.Count > 3);
        // Asked once more right before the destroy, so that the null below also shows that an
        // earlier answer is not handed out again.
        _ = o.GetComponent<Kind>();
        o.Destroy();
        _t.Runtime.Step(0.016f);
        Assert.Null(o.GetComponent<Kind>());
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

        // Creation and enabling go together per object, but starts wait until all are created, and
        // updates until all have started.
        Assert.Equal(
            new[] { "create a", "enable a", "create b", "enable b", "start a", "start b", "update a", "update b" },
            Calls);

        // the whole scene exists when the first creation step runs
        var first = SceneObject.Find("a")!.GetComponent<Probe>()!;
        // Object a was made before b, yet its creation callback found b, so the callbacks were
        // held back until the builder had finished.
        Assert.True(first.PeerFoundOnCreate);
    }

    [Fact]
    public void Inactive_object_is_created_when_first_activated_and_disable_enable_are_paired()
    {
        var o = new SceneObject("x");
        // Switched off before the component is added, so the component arrives on an inactive
        // object and gets no callback yet.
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

        // The child has no start or update because no frame ran between its making and the
        // switch-off. The parent is disabled before the child, and each enable has its disable.
        Assert.Equal(new[] { "create x", "enable x", "start x", "update x", "create c", "enable c", "disable x", "disable c" }, Calls);
    }

    private sealed class TakeAway : Component
    {
        public SceneObject? Away;

        protected override void OnDisabled()
        {
            Away?.SetParent(null);
            // Cleared after the first use, so the repeated switching later in the test does not
            // move anything again.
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
        // It left the parent before the walk came to it, so it must stay active even though it was
        // a child when the switch began.
        Assert.True(third.ActiveInHierarchy);

        // This switch and one frame run outside the measurement, so that allocations made on first
        // use are not counted.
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

    /// <summary>
    /// The counts follow from a fixed step of 0.02 s: a frame of 0.05 gives two steps and leaves
    /// 0.01, so two such frames make 0.1 and five steps. The last case would need 100 steps and is
    /// held to 10.
    /// </summary>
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
        // Unscaled time goes on through the freeze: 30 * 0.02 = 0.6.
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

        /// <summary>
        /// Keeps the frame times and not just a count, so the test can tell which frame was the
        /// first one received.
        /// </summary>
        protected override void OnUpdate() => Updates.Add(Time.DeltaTime);

        private IEnumerator Count()
        {
            // Runs without end, one step per frame, so the number of steps shows in how many
            // frames the routine was resumed.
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
        // The object was made during the frame of 0.05, but its component has not been updated in
        // it.
        Assert.Empty(made!.Updates);
        rt.Step(0.02f);
        // The first update sees 0.02 and not 0.05, so no time from before its start is passed on.
        Assert.Equal([0.02f], made.Updates);
        // Read from the component and not assumed, because the assertions below need only the
        // change from here.
        var steps = made.RoutineSteps;

        // paused frames pass it by, routine and all; the frames after take it on
        rt.Time.TimeScale = 0;
        rt.StepFrames(5, 0.02f);
        // Five frames passed at time scale zero and neither the updates nor the routine moved.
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
        // Destroy merely marks the object; until the frame ends it is still found and still takes
        // part.
        Assert.False(parent.IsDestroyed);
        Assert.NotNull(SceneObject.Find("p"));

        _t.Runtime.Step(0.016f);
        Assert.True(parent.IsDestroyed);
        Assert.True(child.IsDestroyed);
        Assert.Null(SceneObject.Find("c"));
        // Both get a last update in the frame that removes them. The parent is then disabled and
        // destroyed completely before the child's turn comes.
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
        // 20 frames of 0.02 make 0.4 s, short of the 0.5 asked for; six more make 0.52 and pass
        // it.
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
        // Load waits for the next frame, unlike LoadNow, so the operation is not done before the
        // Step.
        Assert.False(op.IsDone);
        _t.Runtime.Step(0.016f);
        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        Assert.Equal(new[] { "main", "overlay" }, _t.Runtime.Scenes.Loaded.Select(s => s.Name));
        // The added scene does not take over as the active one.
        Assert.Equal("main", _t.Runtime.Scenes.ActiveScene.Name);
        Assert.NotNull(SceneObject.Find("o"));

        var unload = _t.Runtime.Scenes.Unload("overlay");
        _t.Runtime.Step(0.016f);
        Assert.True(unload.IsDone);
        Assert.Null(SceneObject.Find("o"));
        Assert.NotNull(SceneObject.Find("m"));
        // The record proves that the unload ran the destroy callback in the overlay and in no
        // object of the main scene.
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
            // Takes the object out of the fate of the scene that made it; the sibling without this
            // call is gone after the load of the second scene.
            keep.SurviveSceneChanges();
            new SceneObject("gone");
        });
        _t.Runtime.Scenes.Register("two", _ => new SceneObject("fresh"));
        _t.Runtime.Scenes.LoadNow("one");
        _t.Runtime.Step(0.016f);

        // No mode is given, and the load then replaces the scene: the default is a single load.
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
        // Uses a runtime of its own with throwing turned off, so that the failure can be read from
        // the log and from the unfinished operation.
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
        // Neither frames stepped in the background nor five minutes on the clock may move game
        // time or fixed steps.
        _t.Runtime.StepFrames(100, 0.02f);
        _t.Clock.Advance(TimeSpan.FromMinutes(5));
        Assert.Equal(before, _t.Runtime.Time.Time);
        Assert.Equal(steps, fixedCounter.Count);

        _t.Runtime.ReturnFromBackground();
        // Pause is told before focus in both directions.
        Assert.Equal(new[] { "pause True o", "focus False o", "pause False o", "focus True o" }, Calls);
        _t.Runtime.Step(0.02f);
        // The first frame back adds its own 0.02 and nothing for the time away.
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
        // No frame ran, so there is no start or update in the record: creation and enabling happen
        // as the component is added, and the second Quit adds nothing.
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
        // The template is kept inactive, so its components get no callbacks and a search by name
        // does not find it. The record further down holds the copy's callbacks alone.
        Assert.False(template.ActiveInHierarchy);
        Assert.Null(SceneObject.Find("Hut"));

        var copy = SceneObject.Instantiate(template, new Vector3(3, 0, 4), Quaternion.Identity);
        Assert.Equal("Hut(Clone)", copy.Name);
        Assert.Equal("Hut", copy.Tag);
        Assert.Equal(new Vector3(3, 0, 4), copy.Transform.Position);
        var probe = copy.GetComponent<Probe>()!;
        // The field pointed at the template's own door and must now point at the door of the copy;
        // otherwise copies would act on the template.
        Assert.Same(copy.FindChild("Door"), probe.Peer);
        Assert.Equal(new[] { "create Hut(Clone)", "enable Hut(Clone)" }, Calls);
        // Loading again gives the same template, so making a copy must leave it unchanged.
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
        // Moves b in front of a, which shifts a to the second place.
        b.SiblingIndex = 0;
        Assert.Same(b, root.GetChild(0));
        b.SetActive(false);
        // A search through the scene passes over inactive objects and what is below them, whereas
        // FindChild, used next, still finds them.
        Assert.Null(SceneObject.Find("deep"));
        Assert.NotNull(root.FindChild("b/deep"));
        // The trailing slash asks for a child with an empty name, which does not exist; the result
        // is null and not b itself.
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

        // The child's (0, 0, 1) is scaled to (0, 0, 2), turned 90 degrees about Y to (2, 0, 0) and
        // moved by 10 to X = 12.
        var p = child.Transform.Position;
        Assert.Equal(12, p.X, 3);
        Assert.Equal(0, p.Z, 3);

        child.SetParent(null, keepWorldPosition: true);
        Assert.Equal(12, child.Transform.Position.X, 3);
        // With the parent gone, its scale of 2 goes into the child's own, so the size in the world
        // stays too.
        Assert.Equal(2, child.Transform.LocalScale.X, 3);

        // Turning angles into a rotation and back must give the same three angles, which also
        // fixes the order in which the axes are applied.
        var e = Transform.ToEuler(Transform.FromEuler(new Vector3(30, 45, 10)));
        Assert.Equal(30, e.X, 2);
        Assert.Equal(45, e.Y, 2);
        Assert.Equal(10, e.Z, 2);
    }

    [Fact]
    public void World_matrices_stay_true_through_moves_reparenting_and_reads_of_some_objects()
    {
        var random = new Random(3);
        var objects = new List<SceneObject>();
        for (var i = 0; i < 24; i++)
        {
            // The first four are roots; each later one hangs under an object already made, so the
            // start has no loops.
            var parent = i < 4 ? null : objects[random.Next(objects.Count)];
            objects.Add(new SceneObject(_t.Runtime, $"o{i}", parent));
        }

        // The reference answer: multiplies local matrices up to the root at each call and stores
        // nothing. The local matrix stands on the left because vectors are rows.
        static Matrix4x4 FromScratch(Transform t) => t.Parent == null ? t.LocalMatrix : t.LocalMatrix * FromScratch(t.Parent);
        Vector3 V() => new((random.NextSingle() - 0.5f) * 20, random.NextSingle() * 4, (random.NextSingle() - 0.5f) * 20);

        for (var step = 0; step < 400; step++)
        {
            var o = objects[random.Next(objects.Count)];
            switch (random.Next(6))
            {
                case 0:
                case 1:
                    o.Transform.Position = V();
                    break;
                case 2:
                    o.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, random.NextSingle() * 6);
                    break;
                case 3:
                    o.Transform.LocalScale = new Vector3(0.5f + random.NextSingle());
                    break;
                default:
                    // under another object that is not its own descendant, or a root
                    var to = objects[random.Next(objects.Count)];
                    var descendant = false;
                    for (var p = to; p != null; p = p.Parent)
                    {
                        // An object counts as its own descendant here, since the climb starts at
                        // the candidate itself.
                        descendant |= p == o;
                    }

                    // Goes to the root when the move would close a loop, and in a quarter of the
                    // other cases. Keeping the world position is drawn as well, so both ways of
                    // attaching are mixed.
                    o.SetParent(descendant || random.Next(4) == 0 ? null : to, keepWorldPosition: random.Next(2) == 0);
                    break;
            }

            // some objects are read and so made clean, the rest left dirty
            foreach (var read in objects.Where(_ => random.Next(3) == 0))
            {
                // Compared without a tolerance: a stored matrix must equal the one computed afresh
                // exactly, not nearly.
                Assert.Equal(FromScratch(read.Transform), read.Transform.WorldMatrix);
            }
        }

        // The last pass reads all objects, including those whose matrices were left out of date by
        // the random reads.
        Assert.All(objects, o => Assert.Equal(FromScratch(o.Transform), o.Transform.WorldMatrix));

        // children moved and read again and again under parents that stay put make no garbage
        var leaves = objects.Where(o => o.Parent != null).Take(6).ToList();
        // Each call moves an object and reads it back, which forces its matrix to be computed
        // again. The objects have a parent but may have children of their own.
        void Cycle()
        {
            foreach (var leaf in leaves)
            {
                leaf.Transform.LocalPosition += Vector3.UnitX;
                _ = leaf.Transform.WorldMatrix;
            }
        }

        // One round before the measurement keeps first-use allocations out of the count.
        Cycle();
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 1000; i++)
        {
            Cycle();
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Theory]
    [InlineData(3f, -7.25f, 1e-30f)]
    [InlineData(-0f, 0f, -0f)]
    [InlineData(123456.7f, -0.001f, -98765.4f)]
    public void A_local_matrix_is_the_product_of_scale_turn_and_place_to_the_bit(float x, float y, float z)
    {
        var o = new SceneObject(_t.Runtime, "o");
        var place = new Vector3(x, y, z);
        // Paired with the scales these give four cases: neither, one or both of turn and scale
        // differing from the identity.
        var turns = new[] { Quaternion.Identity, Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.3f) };
        var scales = new[] { Vector3.One, new Vector3(1, 2, 1) };
        foreach (var turn in turns)
        {
            foreach (var scale in scales)
            {
                o.Transform.LocalPosition = place;
                o.Transform.LocalRotation = turn;
                o.Transform.LocalScale = scale;
                // The rotation is read back from the transform, so the product uses exactly the
                // value the transform holds, even if that differs from the one assigned.
                var expected = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(o.Transform.LocalRotation) * Matrix4x4.CreateTranslation(place);
                var actual = o.Transform.LocalMatrix;
                for (var i = 0; i < 16; i++)
                {
                    // Comparing bits tells -0 from 0, which float equality treats as the same; two
                    // of the inputs above are negative zeros.
                    Assert.Equal(BitConverter.SingleToInt32Bits(expected[i / 4, i % 4]), BitConverter.SingleToInt32Bits(actual[i / 4, i % 4]));
                }
            }
        }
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
        // The probe's object is itself switched on, but its parent is not. That is enough to hide
        // it from the default lookup, which includeInactive overrides.
        Assert.Null(root.GetComponentInChildren<Probe>());
        Assert.Same(probe, root.GetComponentInChildren<Probe>(includeInactive: true));
    }

    [Fact]
    public void Work_posted_from_another_thread_runs_at_the_start_of_the_next_frame()
    {
        var ran = 0;
        var thread = new Thread(() => _t.Runtime.Dispatcher.Post(() => ran = Environment.CurrentManagedThreadId));
        thread.Start();
        // Waiting for the thread makes sure the work has been posted, so the zero below means that
        // it is queued and has not run.
        thread.Join();
        Assert.Equal(0, ran);
        _t.Runtime.Step(0.016f);
        // The value is the id of the thread that ran the work: it must be the one calling Step,
        // not the one that posted.
        Assert.Equal(Environment.CurrentManagedThreadId, ran);
    }

    private sealed class Ticker : Component
    {
        public float Total;

        protected override void OnUpdate() => Total += Time.DeltaTime;

        /// <summary>
        /// Adds nothing to the total, but having the override brings the component into the fixed
        /// steps, so these are measured too.
        /// </summary>
        protected override void OnFixedUpdate() => Total += 0;
    }

    [Fact]
    public void Steady_state_frames_allocate_nothing()
    {
        for (var i = 0; i < 200; i++)
        {
            new SceneObject($"t{i}").AddComponent<Ticker>();
        }

        // These frames get the starts and the first-use allocations over with before measuring.
        // The counter below covers the current thread, on which Step is called.
        _t.Runtime.StepFrames(120);
        var before = GC.GetAllocatedBytesForCurrentThread();
        _t.Runtime.StepFrames(600);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
