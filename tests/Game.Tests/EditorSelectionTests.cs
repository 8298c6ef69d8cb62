/*
 * Plays touches on a home village and reads back what the editor, its menu and the camera did with
 * them. A test opens the village with its records, turns a structure or a patch of ground into a
 * screen point and sends a tap, press, drag or hold there. Selection then shows in the editor's
 * selectedStructure and selectedData, and a hold in the static flags of NewCameraController.
 * Animations need stepped frames, so waits stand between a touch and checks on the menu's size or
 * visibility. The last tests leave touches aside and check frame allocations and the arithmetic of
 * PointerCalculate.
 */
using System.Numerics;
using Brimvasse;
using Engine;
using Game.Core;
using Game.Model;
using Game.Village;
using Game.Village.Editor;
using Game.Village.Structures;
using Color = Engine.Color;

namespace Game.Tests;

/// <summary>The editor's touches on the home village, through the window's input path: selecting, reselecting, unselecting, pans, buttons, bubbles and holding.</summary>
public sealed class EditorSelectionTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so the fixture and both records
    /// start fresh and Dispose ends them; a test may change a record freely.
    /// </summary>
    private readonly EditorFixture _f = new();
    private readonly UserStructure _castle = EditorFixture.Record(EditorFixture.Castle, 1, 20, 20);
    private readonly UserStructure _mine = EditorFixture.Record(EditorFixture.GoldMine, 1, 25, 20);

    public void Dispose() => _f.Dispose();

    private ControllerManager Editor => _f.Editor;

    /// <summary>
    /// Resolved from the record at every read, so it needs a village opened with that record. Tests
    /// that compare before and after keep the object in a local.
    /// </summary>
    private SceneObject Castle => _f.Object(_castle);

    private SceneObject Mine => _f.Object(_mine);

    private static SpriteRenderer Look(SceneObject structure) => structure.FindChild(StructureTemplate.LookName)!.GetComponent<SpriteRenderer>()!;

    /// <summary>
    /// Position and collider are read before the tap because selecting changes both. Values read
    /// afterwards would make the lift and growth checks compare the new state with itself.
    /// </summary>
    [Fact]
    public void A_tap_selects_the_structure_lifts_and_tints_it_and_grows_the_menu_in_with_its_name()
    {
        _f.Open(_castle, _mine);
        var castle = Castle;
        var standing = castle.Transform.Position;
        var box = castle.GetComponent<BoxCollider>()!;
        var (size, centre) = (box.Size, box.Center);

        _f.Tap.On(castle);

        Assert.Same(castle, Editor.selectedStructure);
        Assert.True(Editor.isReselect);
        Assert.Same(castle.GetComponent<StructureData>(), Editor.selectedData);
        Assert.Equal(standing.Y + ControllerManager.SelectedLift, castle.Transform.Position.Y, 4);
        // Height grows by 20 and the centre rises by half of that, so the underside stays put: a
        // box of height h around zero spans -h/2 to h/2 before, and -h/2 to h/2 + 20 after.
        Assert.Equal((size + new Vector3(0, 20, 0), new Vector3(0, 10, 0)), (box.Size, box.Center));
        // The editor keeps the collider's unselected size here while the selection lasts;
        // unselecting sets the field back to zero.
        Assert.Equal((size, ControllerManager.SelectedLookOrder), (Editor.boxColliderSelectedSize, Look(castle).SortingOrder));

        // the menu grows in past its size and settles, titled with the structure's name and level
        Assert.True(_f.Menu.ActiveSelf);
        Assert.True(_f.Menu.Transform.LocalScale.X < 1f);
        // The overshoot lasts a few frames, so the largest scale is gathered frame by frame; a
        // single reading could miss it. The end value is checked separately.
        var peak = 0f;
        for (var i = 0; i < 30; i++)
        {
            _f.Frames(1);
            peak = Math.Max(peak, _f.Menu.Transform.LocalScale.X);
        }

        Assert.True(peak > 1.01f);
        Assert.Equal(1f, _f.Menu.Transform.LocalScale.X, 3);
        Assert.Equal(_f.Village.Master[0].structureName + " (Level 1) ", _f.MenuTitle);
        Assert.Equal(new[] { UIManager.InfoButton, UIManager.UpgradeButton }, _f.ShownButtons());
        // Grey is waited for, not read at once, because the tint comes over several frames.
        // StepUntil gives false if the colour is not reached within its limit, which fails the
        // test.
        Assert.True(_f.Runtime.StepUntil(() => Look(castle).Color == Color.Grey, 600));
    }

    [Fact]
    public void A_tap_on_another_structure_moves_the_selection_and_a_tap_on_the_ground_ends_it()
    {
        _f.Open(_castle, _mine);
        var (castle, mine) = (Castle, Mine);
        var standing = castle.Transform.Position;
        var box = castle.GetComponent<BoxCollider>()!;
        var (size, centre) = (box.Size, box.Center);
        _f.Tap.On(castle);
        _f.Seconds(0.5f);

        _f.Tap.On(mine);

        Assert.Same(mine, Editor.selectedStructure);
        // Moving the selection must undo all that selecting did to the castle: lift, collider,
        // draw order and tint. Anything left over would add up with repeated selections.
        Assert.Equal(standing, castle.Transform.Position);
        Assert.Equal((size, centre), (box.Size, box.Center));
        Assert.Equal((0, Color.White), (Look(castle).SortingOrder, Look(castle).Color));
        // Whole sequences are compared, so an extra button or another order fails as much as a
        // missing one. The mine adds the collect button to the castle's two.
        Assert.Equal(new[] { UIManager.InfoButton, UIManager.UpgradeButton, UIManager.CollectButton }, _f.ShownButtons());

        _f.Tap.At(_f.Ground());

        Assert.Null(Editor.selectedStructure);
        Assert.False(Editor.isReselect);
        Assert.Equal(Vector3.Zero, Editor.boxColliderSelectedSize);
        Assert.Equal(Color.White, Look(mine).Color);
        // The menu shrinks before it is switched off, so its inactive state is checked after a
        // short wait, while the selection itself is already gone right after the tap.
        _f.Seconds(0.3f);
        Assert.False(_f.Menu.ActiveSelf);
        Assert.False(_f.Hud.townManagement!.ActiveSelf);
    }

    [Fact]
    public void A_press_and_release_within_one_frame_is_a_tap_that_holds_nothing()
    {
        _f.Open(_castle, _mine);

        _f.Tap.InOneFrame(_f.Tap.PointOn(Castle));
        Assert.Same(Castle, Editor.selectedStructure);

        // on the selection itself too: no drag starts, and the menu neither shrinks nor grows again
        _f.Seconds(0.5f);
        // Pressing the current selection is also how a drag begins, so this is the case where a
        // one-frame touch could leave the structure in its moving state.
        _f.Tap.InOneFrame(_f.Tap.PointOn(Castle));
        Assert.Same(Castle, Editor.selectedStructure);
        Assert.Equal(StructureData.State.standby, Editor.selectedData!.setState);
        Assert.False(NewCameraController.isHoldingBuilding);
        _f.Frames(1);
        // A menu that had started to grow again would be below full size one frame later, as it is
        // right after a first selection; exact full scale shows that no animation restarted.
        Assert.Equal(Vector3.One, _f.Menu.Transform.LocalScale);

        _f.Tap.InOneFrame(_f.Ground());
        Assert.Null(Editor.selectedStructure);
    }

    [Fact]
    public void A_drag_of_the_camera_selects_nothing_where_it_ends_and_keeps_the_selection_over_the_ground()
    {
        _f.Open(_castle, _mine);
        var camera = _f.CameraControl.Transform;
        var from = camera.Position;

        // Both ends lie on structures, so a selection made by either the press or the release
        // would show up.
        _f.Tap.Drag(_f.Tap.PointOn(Castle), _f.Tap.PointOn(Mine));

        Assert.NotEqual(from, camera.Position);
        Assert.Null(Editor.selectedStructure);

        _f.Tap.On(Mine);
        _f.Tap.Drag(_f.Ground(), _f.Ground(16, 28));
        Assert.Same(Mine, Editor.selectedStructure);
        _f.Frames(1);
        // The camera-move flag is checked one frame after the release, once the editor has had a
        // frame to clear it.
        Assert.False(Editor.isCameraMove);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_tap_on_a_menu_button_over_a_structure_presses_the_button_and_selects_nothing_under_it(bool oneFrame)
    {
        _f.Open(_castle, _mine);
        _f.Tap.On(Castle);
        _f.Seconds(0.5f);
        var info = _f.Button(UIManager.InfoButton).GetComponent<UiButton>()!.Rect.ScreenCenter;

        // the camera moves so that the mine shows under the button
        var view = _f.Tap.Camera;
        var under = view.ScreenToWorldPointOnPlane(info)!.Value;
        var onMine = view.ScreenToWorldPointOnPlane(_f.Tap.PointOn(Mine))!.Value;
        // Shifting the camera by the difference of two ground points brings the second under the
        // first's pixel. If the button looks at x = 10 and the mine stands at x = 40, the camera
        // moves by +30 and the button then looks at 40.
        _f.CameraControl.Transform.Position += onMine - under;
        _f.Frames(1);
        // Guards the set-up: without the mine truly under the button, the checks that follow would
        // pass without proving anything.
        Assert.True(Vector2.Distance(info, _f.Tap.PointOn(Mine)) < 1f);
        var panel = _f.Hud.PanelAt(PanelSlot.Details)!;

        if (oneFrame)
        {
            _f.Tap.InOneFrame(info);
        }
        else
        {
            _f.Tap.At(info);
        }

        // the info button opened the castle's panel
        Assert.Same(Castle, Editor.selectedStructure);
        Assert.True(panel.ActiveSelf);
        Assert.Equal(Castle.GetComponent<StructureComponent>()!.userStructure!.structureName + " ( Level 1 )", panel.GetComponent<StructureInfo>()!.nameObj!.Text);

        // with the panel closed and the menu away the same point is the mine
        _f.Hud.CloseAllPanelsMainGame();
        _f.Seconds(0.5f);
        _f.Tap.At(_f.Ground());
        _f.Seconds(0.5f);
        _f.Tap.At(info);
        Assert.Same(Mine, Editor.selectedStructure);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_tap_on_a_full_mine_or_its_bubble_collects_every_gold_mine_and_leaves_nothing_selected(bool onBubble)
    {
        _f.Open(_castle, _mine);
        _f.Stats.progressMiningCoinInSecond = 3 * 3600; // past the bubble's threshold of 30 %
        Assert.True(_f.Runtime.StepUntil(() => _mine.isReadyToCollect, 600));
        // Coins and the mine's content are read after the wait, since production runs on while
        // frames are stepped.
        var before = _f.Stats.coin;
        var content = Mine.GetComponent<MiningScript>()!.realMiningValue;
        Assert.True(content > 0);

        if (onBubble)
        {
            _f.Tap.OnBubble(Mine);
        }
        else
        {
            _f.Tap.On(Mine);
        }

        // The upper bound leaves room for one coin mined during the frames of the tap itself.
        // InRange includes both ends.
        Assert.InRange(_f.Stats.coin, before + content, before + content + 1);
        Assert.Null(Editor.selectedStructure);
        Assert.False(_mine.isReadyToCollect);
        _f.Frames(2);
        // The bubble is reached by child position, not by name, so a change in the order of the
        // mine's children breaks this check.
        Assert.False(Mine.GetChild(0).GetChild(0).ActiveSelf);
    }

    [Fact]
    public void A_structure_marked_ready_without_a_mine_is_only_selected()
    {
        _f.Open(_castle, _mine);
        // The flag alone must not count as a collection: the castle has nothing to mine, so the
        // tap has to fall through to a plain selection and leave the coins untouched.
        _castle.isReadyToCollect = true;
        var coin = _f.Stats.coin;

        _f.Tap.On(Castle);

        Assert.Same(Castle, Editor.selectedStructure);
        Assert.Equal(coin, _f.Stats.coin);
    }

    [Fact]
    public void The_collect_button_of_a_selected_mine_collects_it()
    {
        _f.Open(_castle, _mine);
        // One minute of mining, against three hours in the full-mine test, leaves the mine short
        // of ready. A tap therefore selects it and brings up the menu instead of collecting.
        _f.Stats.progressMiningCoinInSecond = 60;
        _f.Frames(1);
        var content = Mine.GetComponent<MiningScript>()!.realMiningValue;
        _f.Tap.On(Mine);
        var collect = _f.Button(UIManager.CollectButton).GetComponent<UiImage>()!;
        Assert.Same(_f.Context.shopManager!.iconPurchase[2], collect.Sprite);
        Assert.Equal(new Vector2(ShopManager.PurchaseIconSize / UIManager.CollectIconDivisor), collect.Rect.Size);
        var before = _f.Stats.coin;
        _f.Seconds(0.5f);

        UiTestInput.Click(collect.GetComponent<UiButton>()!);

        // Content was read before the tap and the half-second wait, so up to two coins of further
        // production are allowed. Unlike a tap on a full mine, the button keeps the mine selected.
        Assert.InRange(_f.Stats.coin, before + content, before + content + 2);
        Assert.Same(Mine, Editor.selectedStructure);
    }

    [Fact]
    public void Holding_the_selection_hides_the_menu_and_the_edge_zones_pan_while_it_is_held()
    {
        _f.Open(_castle, _mine);
        var castle = Castle;
        _f.Tap.On(castle);
        _f.Seconds(0.5f);
        // Saved before the press because holding swaps the two masks: line by line, the test
        // expects them exchanged while the structure is held and back in place after the release.
        var (pointer, moving) = (Editor.pointerMask, Editor.movingMask);

        _f.Tap.Press(_f.Tap.PointOn(castle));

        Assert.Equal(StructureData.State.moving, Editor.selectedData!.setState);
        Assert.True(NewCameraController.isHoldingBuilding);
        Assert.Equal(VillageLayers.Dragged, castle.Layer);
        // While held, the structure has its collider off and sits on another layer; the release
        // has to restore both, or later taps could no longer find it.
        Assert.False(castle.GetComponent<BoxCollider>()!.Enabled);
        Assert.Equal((moving, pointer), (Editor.pointerMask, Editor.movingMask));
        _f.Seconds(0.3f);
        Assert.False(_f.Menu.ActiveSelf);

        // carried into the left edge band, the held structure lies under its zone and the camera pans
        var camera = _f.CameraControl.Transform.Position;
        _f.Tap.MoveTo(new Vector2(30, 360), 10);
        Assert.True(NewCameraController.isReceivedRaycast);
        _f.Tap.Hold(30);
        Assert.True(_f.CameraControl.Transform.Position.X < camera.X - 5f);

        _f.Tap.Release();
        Assert.False(NewCameraController.isReceivedRaycast);
        Assert.Equal(StructureData.State.standby, Editor.selectedData.setState);
        Assert.False(NewCameraController.isHoldingBuilding);
        Assert.Equal(VillageLayers.Placed, castle.Layer);
        Assert.True(castle.GetComponent<BoxCollider>()!.Enabled);
        Assert.Equal((pointer, moving), (Editor.pointerMask, Editor.movingMask));
        Assert.True(_f.Menu.ActiveSelf);
        // The castle began at 20 on the first axis and was carried left, so its cell must be below
        // 20. A probe that fell back to the world's origin would give exactly 20 and fail.
        var cell = Editor.selectedData.indexPos; // dropped where the finger left the village, not on the world's origin
        Assert.True(_f.Village.Grid.IsInside(cell[0], cell[1]) && cell[0] < 20, $"dropped on ({cell[0]}, {cell[1]})");
    }

    [Theory]
    [InlineData(30f, 360f)] // the left band, at the village's left corner
    [InlineData(640f, 700f)] // the bottom band, below the village's near corner
    public void Held_past_the_village_s_edge_a_structure_stays_on_its_last_cell_and_the_pan_stops_over_the_ground(float x, float y)
    {
        _f.Open(_castle, _mine);
        var castle = Castle;
        _f.Tap.On(castle);
        _f.Seconds(0.5f);
        var grid = _f.Village.Grid;
        var control = _f.CameraControl;

        _f.Tap.Press(_f.Tap.PointOn(castle));
        _f.Tap.MoveTo(new Vector2(x, y), 10);
        // Long enough for the pan to run into its limit; the second, shorter hold then shows that
        // the camera no longer moves at all.
        _f.Tap.Hold(300);
        var cell = Editor.selectedData!.indexPos;
        Assert.True(grid.IsInside(cell[0], cell[1]), $"the castle went to ({cell[0]}, {cell[1]})");
        Assert.NotEqual(new[] { 20, 20 }, cell); // not the cell under the world's origin

        // the pan has stopped, with the view inside the drag's bounds
        var rest = control.Transform.Position;
        _f.Tap.Hold(30);
        Assert.Equal(rest, control.Transform.Position);
        var size = _f.Tap.Camera.OrthographicSize;
        // The bounds apply to the view's edges, so the camera's centre stays one orthographic size
        // inside them. With bounds of -100 and 100 and a size of 30, it may rest between -70 and
        // 70, give or take 0.01.
        Assert.InRange(rest.X, control.westMin + size - 0.01f, control.eastMax - size + 0.01f);
        Assert.InRange(rest.Z, control.southMin + size - 0.01f, control.northMax - size + 0.01f);

        _f.Tap.Release();
        Assert.False(NewCameraController.isReceivedRaycast);
        Assert.Equal(StructureData.State.standby, Editor.selectedData.setState);
    }

    [Fact]
    public void A_held_structure_follows_the_finger_over_the_hud_and_the_top_zone_pans()
    {
        // Placed away from (20, 20), the cell under the world's origin, so that a probe falling
        // back to the origin can be told from one that has simply not moved.
        var castle = EditorFixture.Record(EditorFixture.Castle, 1, 24, 24);
        _f.Open(castle, _mine);
        var o = _f.Object(castle);
        _f.Tap.On(o);
        _f.Seconds(0.5f);
        var camera = _f.CameraControl.Transform.Position;

        // the builders' bar sits in the top band, over the village's far corner
        var overHud = new Vector2(550, 40);
        // Confirms that the interface really covers this point; otherwise the test would only
        // repeat a drag over open ground.
        Assert.True(_f.Runtime.Ui.HitTest(overHud) != null);
        _f.Tap.Press(_f.Tap.PointOn(o));
        _f.Tap.MoveTo(overHud, 10);
        Assert.NotEqual(new[] { 20, 20 }, Editor.pointerData!.indexPos); // not the cell of a probe lost on the HUD
        _f.Tap.Hold(20);

        Assert.True(NewCameraController.isReceivedRaycast);
        Assert.NotEqual(camera, _f.CameraControl.Transform.Position);
        _f.Tap.Release();
        Assert.Same(o, Editor.selectedStructure);
    }

    [Fact]
    public void A_press_that_starts_on_another_structure_holds_nothing_and_its_release_moves_the_selection()
    {
        _f.Open(_castle, _mine);
        _f.Tap.On(Castle);

        // Holding belongs to the structure already selected. A press elsewhere leaves the castle
        // in standby however long it lasts, and the selection changes on release.
        _f.Tap.Press(_f.Tap.PointOn(Mine));
        _f.Tap.Hold(10);
        Assert.False(NewCameraController.isHoldingBuilding);
        Assert.Equal(StructureData.State.standby, Editor.selectedData!.setState);

        _f.Tap.Release();
        Assert.Same(Mine, Editor.selectedStructure);
        Assert.Equal(StructureData.State.standby, Castle.GetComponent<StructureData>()!.setState);
    }

    [Fact]
    public void Two_fingers_select_nothing_but_a_release_on_the_ground_still_unselects()
    {
        _f.Open(_castle, _mine);
        // The first point decides the outcome. With the castle selected, (mine, ground) changes
        // nothing while (ground, mine) unselects, so the second finger's place does not matter.
        _f.Tap.WithTwoFingers(_f.Tap.PointOn(Castle), _f.Tap.PointOn(Mine));
        Assert.Null(Editor.selectedStructure);

        _f.Tap.On(Castle);
        _f.Tap.WithTwoFingers(_f.Tap.PointOn(Mine), _f.Ground());
        Assert.Same(Castle, Editor.selectedStructure);

        _f.Tap.WithTwoFingers(_f.Ground(), _f.Tap.PointOn(Mine));
        Assert.Null(Editor.selectedStructure);
    }

    [Fact]
    public void A_touch_whose_view_ray_meets_world_space_interface_selects_nothing()
    {
        _f.Open(_castle, _mine);
        var point = _f.Tap.PointOn(Castle);
        var ray = _f.Tap.Camera.ScreenPointToRay(point);
        var panel = new SceneObject(_f.Runtime, "WorldPanel") { Layer = Layers.UI };
        // Puts the box on the very ray of the touch, so it is met on the way to the castle.
        // Switching it off and tapping the same point shows that nothing else stood in the way.
        panel.Transform.Position = ray.GetPoint(50f);
        panel.AddComponent<BoxCollider>().Size = new Vector3(20, 20, 20);
        _f.Frames(1);

        _f.Tap.At(point);
        Assert.Null(Editor.selectedStructure);

        panel.SetActive(false);
        _f.Tap.At(point);
        Assert.Same(Castle, Editor.selectedStructure);
    }

    [Fact]
    public void Selecting_the_castle_draws_its_flag_over_the_neighbours_and_unselecting_puts_it_back()
    {
        _f.Open(_castle, _mine);
        // The flag hangs under the castle's look and carries the name the editor knows, with a
        // draw order of its own. Selecting raises that order by 20, from 1 to 21, and unselecting
        // must bring back 1, not the look's 0.
        var flag = new SceneObject(_f.Runtime, ControllerManager.CastleFlagName, Castle.FindChild(StructureTemplate.LookName)!).AddComponent<SpriteRenderer>();
        flag.SortingOrder = 1;

        _f.Tap.On(Castle);
        Assert.Equal(21, flag.SortingOrder);

        _f.Tap.At(_f.Ground());
        Assert.Equal((1, 0), (flag.SortingOrder, Look(Castle).SortingOrder));
    }

    [Fact]
    public void The_editor_s_frames_with_the_pointer_resting_on_the_village_add_nothing_to_what_the_scene_allocates()
    {
        _f.Open(_castle, _mine);
        _f.Tap.On(Castle);
        _f.Runtime.Input.SetPointer(_f.Tap.PointOn(Mine));
        // Lets the selection's animations play out first, so that what they allocate does not fall
        // into the measured frames.
        _f.Seconds(1f);

        // The counter is a running total for this thread, so the difference gives the cost of 20
        // frames. The same span with the editor disabled is the baseline: a single 24-byte object
        // per editor frame would add 480 bytes and break the equality.
        var before = GC.GetAllocatedBytesForCurrentThread();
        _f.Frames(20);
        var withEditor = GC.GetAllocatedBytesForCurrentThread() - before;
        Editor.Enabled = false;
        _f.Frames(2);
        before = GC.GetAllocatedBytesForCurrentThread();
        _f.Frames(20);
        var without = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(without, withEditor);
    }

    /// <summary>
    /// Lower edges belong to their band: 89.9 still gives (-10, -10) while 90 gives (-10, 10). The
    /// turn is taken as the number passed in, without wrapping, so -90 and 270 give different
    /// shifts.
    /// </summary>
    [Theory]
    [InlineData(0f, -10f, -10f)]
    [InlineData(89.9f, -10f, -10f)]
    [InlineData(90f, -10f, 10f)]
    [InlineData(200f, 10f, -10f)]
    [InlineData(270f, -10f, -10f)]
    [InlineData(-45f, -10f, -10f)]
    [InlineData(-90f, 10f, -10f)]
    [InlineData(-160f, 10f, -10f)]
    public void The_probe_moves_toward_the_viewer_by_the_village_s_turn(float turn, float dx, float dz)
    {
        var shifted = new PointerCalculate().PointerChekGameManagerRotation(100f, 50f, turn);
        Assert.Equal(new Vector2(100f + dx, 50f + dz), shifted);
    }

    /// <summary>
    /// Both ends, -180 and 360, lie outside the bands, and NaN fails every comparison, so no band
    /// matches it either.
    /// </summary>
    [Theory]
    [InlineData(-180f)]
    [InlineData(360f)]
    [InlineData(float.NaN)]
    public void A_turn_outside_the_table_gives_the_last_shift_again(float turn)
    {
        var calculate = new PointerCalculate();
        // What is remembered is the last result, not the offset: a new instance returns zero
        // instead of (1, 2). After (1, 2) at 200 degrees gives (11, -8), a call with (5, 5)
        // returns (11, -8) again, not (15, -5).
        Assert.Equal(Vector2.Zero, calculate.PointerChekGameManagerRotation(1f, 2f, turn));
        calculate.PointerChekGameManagerRotation(1f, 2f, 200f);
        Assert.Equal(new Vector2(11f, -8f), calculate.PointerChekGameManagerRotation(5f, 5f, turn));
    }

    [Fact]
    public void A_village_turned_by_200_degrees_shifts_the_probe_by_plus_ten_and_minus_ten()
    {
        _f.Open(_castle);
        _f.Context.Owner.Transform.Rotation = Transform.FromEuler(new Vector3(0, 200f, 0));
        // No turn is passed here, so it comes from the village's own rotation. Whether that reads
        // back as 200 or as -160, the shift is the same: (30 + 10, 50 - 10).
        Assert.Equal(new Vector2(40f, 40f), Editor.pointerCalculate.PointerChekGameManagerRotation(30f, 50f));
    }
}
