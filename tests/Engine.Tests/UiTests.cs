/*
 * Drives the user interface as a player would, through pointer, wheel and keys on a headless
 * runtime, and checks rects, hits, events and widget states. The constructor fixes a 1920 x 1080
 * window and makes one canvas, which the widgets of most tests are put on. Input is queued first
 * and takes effect in the next step, so tests that use Rt.Input directly must step between a press
 * and what they check. Many expected numbers are screen positions worked out from the window's
 * centre at (960, 540).
 */
using System.Numerics;
using Engine;

namespace Engine.Tests;

public sealed class UiTests : IDisposable
{
    private readonly TestRuntime _t = new();

    public UiTests()
    {
        // At this window size the canvas scale is 1, so units equal pixels in tests that do not
        // resize.
        Rt.Screen.Width = 1920;
        Rt.Screen.Height = 1080;
        Canvas = Ui.CreateCanvas();
    }

    private EngineRuntime Rt => _t.Runtime;

    private UiCanvas Canvas { get; }

    private SceneObject Root => Canvas.Owner;

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Compares each part to three decimals, since scaling and anchoring leave small float errors.
    /// </summary>
    private static void AssertRect(UiBounds expected, UiBounds actual)
    {
        Assert.Equal(expected.X, actual.X, 3);
        Assert.Equal(expected.Y, actual.Y, 3);
        Assert.Equal(expected.Width, actual.Width, 3);
        Assert.Equal(expected.Height, actual.Height, 3);
    }

    /// <summary>
    /// The name serves as object name, caption and click entry, so one string finds the button and
    /// identifies its click.
    /// </summary>
    private UiButton CountingButton(SceneObject parent, string name, Vector2 size, List<string> clicks)
    {
        var b = Ui.CreateButton(parent, name, name, size: size);
        b.OnClick.AddListener(() => clicks.Add(name));
        return b;
    }

    // --- canvas scaling and rects ---

    [Theory]
    [InlineData(1920, 1080, 0.5f, 1f)]
    [InlineData(960, 540, 0.5f, 0.5f)]
    [InlineData(3840, 2160, 0f, 2f)]
    [InlineData(1920, 540, 0f, 1f)] // matching width ignores the height
    [InlineData(1920, 540, 1f, 0.5f)]
    public void CanvasScalesWithTheWindowAndKeepsProportions(int w, int h, float match, float expectedScale)
    {
        Canvas.MatchWidthOrHeight = match;
        var panel = Ui.CreateImage(Root, "Panel", size: new Vector2(400, 200));
        // Resized after the panel was made and read without a step, so the scale must follow the
        // window at once.
        Rt.Screen.Width = w;
        Rt.Screen.Height = h;

        // Match 0 takes the width ratio and 1 the height ratio: at 1920 x 540 these are 1 and 0.5.
        Assert.Equal(expectedScale, Canvas.ScaleFactor, 4);
        var r = panel.Rect.GetScreenRect();
        Assert.Equal(400 * expectedScale, r.Width, 3);
        Assert.Equal(2f, r.Width / r.Height, 4);
        Assert.Equal(w / 2f, r.Center.X, 3);
        Assert.Equal(h / 2f, r.Center.Y, 3);
    }

    // (window, the system's least canvas, the canvas's own, the canvas size in units)
    [Theory]
    [InlineData(1920, 1080, 1700, 1080, null, 1920, 1080)] // a window that holds it: as before
    [InlineData(600, 700, 1700, 1080, null, 1700, 1983.333f)] // too narrow: the width is kept
    [InlineData(1920, 600, 1700, 1080, null, 3456, 1080)] // too low: the height is kept
    [InlineData(600, 700, 0, 0, null, 1333.181f, 1555.378f)] // no least size
    [InlineData(600, 700, 1700, 1080, 0f, 1333.181f, 1555.378f)] // the canvas's own none wins
    public void ACanvasNeverShowsLessThanItsLeastSize(int w, int h, float leastW, float leastH, float? own, float unitsW, float unitsH)
    {
        Rt.Ui.CanvasMinimumSize = new Vector2(leastW, leastH);
        // Null leaves the system's least size in force, while zero is a value of its own and
        // switches it off for this canvas.
        if (own is { } o)
        {
            Canvas.MinimumSize = new Vector2(o, o);
        }

        Rt.Screen.Width = w;
        Rt.Screen.Height = h;
        // At 600 x 700 the scale would be about 0.45, which shows 1333 x 1555 units. With a least
        // width of 1700 the scale drops to 600 / 1700, and the height grows to 1983 units.
        Assert.Equal(unitsW, Canvas.Size.X, 1);
        Assert.Equal(unitsH, Canvas.Size.Y, 1);
    }

    [Fact]
    public void AnchorsPivotAndParentScaleGiveTheScreenRect()
    {
        var panel = Ui.CreateImage(Root, "Panel", size: new Vector2(800, 600));
        panel.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1);
        var corner = Ui.CreateRect(panel.Owner, "Corner");
        // Offsets count upwards and to the right, so -10, -10 moves the corner inwards from the
        // panel's upper right.
        corner.Place(UiAnchor.UpperRight, new Vector2(-10, -10), new Vector2(100, 50));

        // the panel shrinks around its centre (960, 540), and the corner with it
        AssertRect(new UiBounds(760, 390, 400, 300), panel.Rect.GetScreenRect());
        // Panel scale halves size and offset: the right edge is 1160 - 5 = 1155, the left 1155 -
        // 50 = 1105, and the top 390 + 5 = 395.
        AssertRect(new UiBounds(1105, 395, 50, 25), corner.GetScreenRect());

        var fill = Ui.CreateRect(panel.Owner, "Fill");
        // A pivot away from the centre shows that stretching goes by the four margins, wherever
        // the pivot is.
        fill.Pivot = new Vector2(0, 1);
        fill.StretchToParent(left: 20, right: 40, top: 10, bottom: 30);
        // In the panel's own units: 800 - 20 - 40 and 600 - 10 - 30. On screen these halve to 370
        // x 280.
        Assert.Equal(new Vector2(740, 560), fill.Size);
        AssertRect(new UiBounds(770, 395, 370, 280), fill.GetScreenRect());
    }

    // --- hit testing and clicks ---

    public enum Cover
    {
        None,
        RaycastImage,
        Label,
        DisabledButton,
        ImageOnHigherCanvas,
        ImageOnLowerCanvas,
        HiddenImage,
    }

    [Theory]
    [InlineData(Cover.None, true)]
    [InlineData(Cover.RaycastImage, false)]
    [InlineData(Cover.Label, true)]
    [InlineData(Cover.DisabledButton, false)]
    [InlineData(Cover.ImageOnHigherCanvas, false)]
    [InlineData(Cover.ImageOnLowerCanvas, true)]
    [InlineData(Cover.HiddenImage, true)]
    public void ClickReachesAButtonOnlyWhenNothingHittableCoversIt(Cover cover, bool clicked)
    {
        var clicks = new List<string>();
        CountingButton(Root, "Ok", new Vector2(200, 100), clicks);
        switch (cover)
        {
            case Cover.RaycastImage:
                // Made after the button under the same parent, so it is drawn above it, and it
                // covers the button's middle.
                Ui.CreateImage(Root, "Veil", size: new Vector2(50, 50));
                break;
            case Cover.Label:
                // Larger than the button, yet text lets the pointer through.
                Ui.CreateText(Root, "Caption", "over the button", size: new Vector2(400, 400));
                break;
            case Cover.DisabledButton:
                // A button that is switched off still catches the pointer; it swallows the click
                // without reporting one of its own.
                CountingButton(Root, "Locked", new Vector2(50, 50), clicks).Interactable = false;
                break;
            case Cover.ImageOnHigherCanvas:
                // The canvas's sort order decides here: 5 lies above the button's canvas, and -5
                // in the next case lies below it.
                Ui.CreateImage(Ui.CreateCanvas("Popup", sortOrder: 5).Owner, "Veil");
                break;
            case Cover.ImageOnLowerCanvas:
                Ui.CreateImage(Ui.CreateCanvas("Backdrop", sortOrder: -5).Owner, "Veil");
                break;
            case Cover.HiddenImage:
                Ui.CreateImage(Root, "Veil").Owner.SetActive(false);
                break;
        }

        UiTestInput.ClickWidget(Rt, "Ok");

        Assert.Equal(clicked ? new[] { "Ok" } : Array.Empty<string>(), clicks);
        // Holds for each cover, because either the cover or the button itself is under the
        // pointer.
        Assert.True(Rt.Ui.IsPointerOverUi);
    }

    [Fact]
    public void PressAndReleaseStateIsReportedForGameCode()
    {
        var clicks = new List<string>();
        var ok = CountingButton(Root, "Ok", new Vector2(200, 100), clicks);
        // Taken once, so that press and release hit the very same point.
        var centre = Rt.Ui.ScreenCenterOf(ok.Owner);

        Rt.Input.PointerDown(centre);
        Rt.Step(1 / 60f);
        Assert.True(Rt.Ui.PressedThisFrame);
        Assert.True(ok.IsPressed);
        Assert.Equal(ok.PressedColor, ok.TargetGraphic!.Tint);

        // released off the button: no click, though the press still belonged to the UI
        Rt.Input.PointerUp(new Vector2(10, 10));
        Rt.Step(1 / 60f);
        Assert.Empty(clicks);
        // Still set in the frame of the release, so game code can tell that this release is not
        // meant for the world.
        Assert.True(Rt.Ui.PressStartedOverUi);
        Assert.False(Rt.Ui.IsPointerOverUi);
        Assert.False(ok.IsPressed);

        Rt.Input.PointerDown(centre);
        Rt.Step(1 / 60f);
        Rt.Input.PointerUp(centre);
        Rt.Step(1 / 60f);
        Assert.Same(ok, Rt.Ui.ClickedThisFrame);
        // ClickedThisFrame lasts for one frame, and a further step must clear it.
        Rt.Step(1 / 60f);
        Assert.Null(Rt.Ui.ClickedThisFrame);
        Assert.False(Rt.Ui.PressStartedOverUi);
        Assert.Equal(new[] { "Ok" }, clicks);
    }

    public enum Release
    {
        OverTheButton,
        Elsewhere,
        ButtonHidden,
    }

    [Theory]
    [InlineData(Release.OverTheButton, "down up click")]
    [InlineData(Release.Elsewhere, "down up")]
    [InlineData(Release.ButtonHidden, "down up")]
    public void EveryPressDownOnAButtonGetsOneReleaseHoweverItEnds(Release how, string expected)
    {
        var events = new List<string>();
        var plus = Ui.CreateButton(Root, "Plus", "+", size: new Vector2(200, 100));
        // The three events write to one list, so their order is checked along with their number.
        plus.OnPointerDown.AddListener(() => events.Add("down"));
        plus.OnPointerUp.AddListener(() => events.Add("up"));
        plus.OnClick.AddListener(() => events.Add("click"));
        var centre = Rt.Ui.ScreenCenterOf(plus.Owner);

        Rt.Input.PointerDown(centre);
        Rt.StepFrames(30); // held for half a second: one down, nothing else
        Assert.Equal(new[] { "down" }, events);

        switch (how)
        {
            case Release.OverTheButton:
                Rt.Input.PointerUp(centre);
                break;
            case Release.Elsewhere:
                Rt.Input.PointerUp(new Vector2(10, 10));
                break;
            default:
                // Hidden while the pointer is still held, so the "up" has to come from the UI
                // itself and not from a release.
                plus.Owner.SetActive(false);
                break;
        }

        Rt.StepFrames(2);
        // For the hidden button this is the real release, for the others an extra one. In no case
        // may it add a second "up".
        Rt.Input.PointerUp(centre);
        Rt.StepFrames(2);
        Assert.Equal(expected, string.Join(' ', events));
    }

    [Fact]
    public void HitTestingUsesTheScaledRect()
    {
        var clicks = new List<string>();
        var panel = Ui.CreateRect(Root, "Panel", new Vector2(1000, 1000));
        CountingButton(panel.Owner, "Ok", new Vector2(400, 400), clicks);
        // The button shrinks to 40 x 40 pixels around (960, 540), from x 940 to 980, where it
        // covered 760 to 1160 before.
        panel.Transform.LocalScale = new Vector3(0.1f, 0.1f, 1);

        UiTestInput.ClickAt(Rt, new Vector2(960 + 100, 540)); // inside the unscaled button only
        Assert.Empty(clicks);
        UiTestInput.ClickWidget(Rt, "Ok");
        Assert.Single(clicks);
    }

    // --- events ---

    [Fact]
    public void ListenersCanBeRemovedOneAtATimeOrAll()
    {
        var e = new UiEvent<int>();
        var seen = new List<string>();
        Action<int> a = v => seen.Add($"a{v}");
        Action<int> b = v => seen.Add($"b{v}");
        e.AddListener(a);
        e.AddListener(b);
        e.AddListener(a);
        // Takes away one of the two entries for a. The order a1, b1 below shows that the later one
        // goes and the first keeps its place.
        e.RemoveListener(a);
        e.Invoke(1);
        Assert.Equal(new[] { "a1", "b1" }, seen);

        // removal during an invoke takes effect from the next one
        e.AddListener(_ => e.RemoveListener(b));
        e.Invoke(2);
        // The added listener asks for b's removal a second time, which has no effect.
        e.Invoke(3);
        Assert.Equal(new[] { "a1", "b1", "a2", "b2", "a3" }, seen);

        e.RemoveAllListeners();
        e.Invoke(4);
        Assert.Equal(0, e.ListenerCount);
        Assert.Equal(5, seen.Count);
    }

    [Fact]
    public void CopiesOfATemplateDoNotShareListeners()
    {
        var clicks = new List<string>();
        Rt.Assets.RegisterTemplate("ui/Dialog", root =>
        {
            // The root gets its rect first, as the button's rect is laid out within its parent's.
            root.AddComponent<UiRect>().SizeDelta = new Vector2(600, 400);
            Ui.CreateButton(root, "Close", "Close", () => clicks.Add("template"));
        });
        var template = Rt.Assets.Load<SceneObject>("ui/Dialog")!;

        // A copy takes over the template's listener but has its own list from then on.
        var first = SceneObject.Instantiate(template, Root);
        var second = SceneObject.Instantiate(template, Root);
        var firstClose = first.FindChild("Close")!.GetComponent<UiButton>()!;
        var secondClose = second.FindChild("Close")!.GetComponent<UiButton>()!;
        firstClose.OnClick.AddListener(() => clicks.Add("first"));
        secondClose.OnClick.RemoveAllListeners();

        // Clearing the second copy's list must leave the template's single listener in place.
        Assert.Equal(1, template.FindChild("Close")!.GetComponent<UiButton>()!.OnClick.ListenerCount);
        // Both copies lie at the same place, so the second would cover the first one's button.
        second.SetActive(false);
        UiTestInput.Click(firstClose);
        Assert.Equal(new[] { "template", "first" }, clicks);
    }

    [Fact]
    public void ToggleGroupKeepsOneOn()
    {
        var group = Root.AddComponent<UiToggleGroup>();
        var a = Ui.CreateToggle(Root, "A", "a", isOn: true, group: group);
        var b = Ui.CreateToggle(Root, "B", "b", group: group);
        // Moved down 100 units, because both toggles would otherwise lie on top of each other.
        b.Rect.AnchoredPosition = new Vector2(0, -100);
        var changes = new List<string>();
        a.OnValueChanged.AddListener(on => changes.Add($"a {on}"));
        b.OnValueChanged.AddListener(on => changes.Add($"b {on}"));

        UiTestInput.ClickWidget(Rt, "B"); // on the label: the whole row is the toggle
        UiTestInput.ClickWidget(Rt, "B"); // the one that is on stays on
        Assert.Equal(new[] { "a False", "b True" }, changes); // the old one is off before the new one reports
        Assert.False(a.Checkmark!.Enabled);
        // The group and the toggles must agree on which one is on.
        Assert.Same(b, group.ActiveToggle);
    }

    // --- input field ---

    [Fact]
    public void InputFieldTakesTypingUpToItsLimitWhileFocused()
    {
        var field = Ui.CreateInputField(Root, "Name", placeholder: "Your name", characterLimit: 8);
        var changes = new List<string>();
        var ended = new List<string>();
        field.OnValueChanged.AddListener(changes.Add);
        field.OnEndEdit.AddListener(ended.Add);

        // Typed before the field has the focus, so nothing may arrive.
        UiTestInput.Type(Rt, "ignored");
        Assert.Equal(string.Empty, field.Text);
        Assert.True(field.PlaceholderComponent!.Enabled);

        UiTestInput.Click(field);
        Assert.Same(field, Rt.Ui.Focused);
        UiTestInput.Type(Rt, "hello world");
        // The limit keeps the first eight characters, space included, and drops the rest.
        Assert.Equal("hello wo", field.Text);
        Assert.Equal(8, field.CaretPosition);
        Assert.True(field.CaretVisible);
        Assert.False(field.PlaceholderComponent.Enabled);

        // Removes the "o" and leaves the caret at 7; Left moves it to 6, and the second Backspace
        // then removes the space before the "w", which gives "hellow" with the caret at 5.
        UiTestInput.Tap(Rt, Key.Backspace);
        UiTestInput.Tap(Rt, Key.Left);
        UiTestInput.Tap(Rt, Key.Backspace);
        Assert.Equal("hellow", field.Text);
        Assert.Equal(5, field.CaretPosition);
        Assert.Equal("hellow", field.TextComponent!.Text);

        UiTestInput.Tap(Rt, Key.Enter);
        Assert.Null(Rt.Ui.Focused);
        Assert.Equal(new[] { "hellow" }, ended);
        // The typed text is reported as a whole and not letter by letter, and moving the caret
        // reports nothing.
        Assert.Equal(new[] { "hello wo", "hello w", "hellow" }, changes);
        Assert.False(field.CaretVisible);
    }

    [Theory]
    [InlineData(UiContentType.Integer, "-1a2-3", "-123", "-123")]
    [InlineData(UiContentType.Email, "me here@x.org", "mehere@x.org", "mehere@x.org")]
    [InlineData(UiContentType.Password, "pa ss", "pa ss", "*****")]
    public void InputFieldFiltersByContentType(UiContentType type, string typed, string text, string shown)
    {
        var field = Ui.CreateInputField(Root, "Field", contentType: type);
        field.Focus();
        // An integer takes a minus sign at the front alone, so the second one is dropped with the
        // letter. An email address drops the space. A password keeps it and shows one star per
        // character.
        UiTestInput.Type(Rt, typed);
        Assert.Equal(text, field.Text);
        Assert.Equal(shown, field.TextComponent!.Text);
    }

    [Fact]
    public void PressingElsewhereEndsTheEdit()
    {
        var field = Ui.CreateInputField(Root, "Field");
        var ended = 0;
        field.OnEndEdit.AddListener(_ => ended++);
        UiTestInput.Click(field);
        // A point on the empty canvas, far from the field in the middle.
        UiTestInput.ClickAt(Rt, new Vector2(5, 5));
        Assert.Null(Rt.Ui.Focused);
        Assert.Equal(1, ended);
    }

    // --- slider ---

    [Fact]
    public void DraggingASliderSetsItsValue()
    {
        var slider = Ui.CreateSlider(Root, "Volume", 0, 10, 0, new Vector2(1000, 40));
        // Rounds to whole steps, which are 100 pixels each on this slider.
        slider.WholeNumbers = true;
        var values = new List<float>();
        slider.OnValueChanged.AddListener(values.Add);

        // the slider spans x 460..1460 on screen
        UiTestInput.Drag(Rt, new Vector2(560, 540), new Vector2(1160, 540), moveFrames: 3);
        Assert.Equal(7f, slider.Value);
        // Pressing at 560 already sets 1, then three moves of 200 pixels add 2 each.
        Assert.Equal(new[] { 1f, 3f, 5f, 7f }, values);
        // The fill reaches to the value's share of the range, 7 of 10.
        Assert.Equal(0.7f, slider.FillRect!.AnchorMax.X, 4);

        // past the end while held clamps to the maximum
        UiTestInput.Drag(Rt, new Vector2(1000, 540), new Vector2(1900, 900), moveFrames: 1);
        // The pointer also leaves the 40-unit bar downwards; a slider once grabbed keeps following
        // until the release.
        Assert.Equal(10f, slider.Value);
    }

    // --- scroll view ---

    private (UiScrollView Scroll, List<string> Clicks) ScrollList(int items)
    {
        // Builds a list 300 units high, from y 390 to 690 on screen, with rows of 100 units. At
        // the top position, row i has its middle at 440 + 100 * i.
        var clicks = new List<string>();
        var scroll = Ui.CreateScrollView(Root, "List", new Vector2(400, 300), spacing: 0);
        for (var i = 0; i < items; i++)
        {
            CountingButton(scroll.Content!.Owner, $"Item{i}", new Vector2(0, 100), clicks);
        }

        // Layout runs in a step; before it the rows have no final places and the content no final
        // height.
        Rt.Step(1 / 60f);
        return (scroll, clicks);
    }

    [Fact]
    public void ScrollViewStaysWithinItsContent()
    {
        var (scroll, _) = ScrollList(10);
        // Ten rows of 100 without spacing.
        Assert.Equal(1000f, scroll.Content!.Height, 3);
        Assert.Equal(1f, scroll.VerticalNormalizedPosition, 4);

        // the list is at its top: dragging down does nothing, dragging up scrolls
        UiTestInput.Drag(Rt, new Vector2(960, 500), new Vector2(960, 800));
        Assert.Equal(1f, scroll.VerticalNormalizedPosition, 4);
        UiTestInput.Drag(Rt, new Vector2(960, 600), new Vector2(960, 250));
        // The content is 700 units taller than the viewport, so dragging by 350 covers half the
        // way from 1 at the top to 0 at the bottom.
        Assert.Equal(1f - (350f / 700f), scroll.VerticalNormalizedPosition, 3);

        // The wheel acts on what lies under the pointer, so the pointer has to be over the list
        // first.
        Rt.Input.SetPointer(new Vector2(960, 540));
        Rt.Input.AddWheel(-100);
        Rt.Step(1 / 60f);
        // The wheel turn is far longer than the list, and the position stops at the bottom.
        Assert.Equal(0f, scroll.VerticalNormalizedPosition, 4);

        scroll.VerticalNormalizedPosition = 0.5f;
        // Halfway down the content sits 350 units higher, its top above the viewport's.
        AssertRect(new UiBounds(760, 390 - 350, 400, 1000), scroll.Content.GetScreenRect());
    }

    [Fact]
    public void ScrollViewClipsHitsAndDragsDoNotClick()
    {
        var (scroll, clicks) = ScrollList(10);
        var belowViewport = Rt.Ui.ScreenCenterOf(scroll.Content!.Owner.FindChild("Item4")!);
        Assert.True(belowViewport.Y > 690); // the viewport ends at y 690

        UiTestInput.ClickAt(Rt, belowViewport);
        Assert.Empty(clicks);
        // The row lies there by its rect, but the viewport clips it, so the pointer is over
        // nothing.
        Assert.False(Rt.Ui.IsPointerOverUi);

        UiTestInput.Drag(Rt, new Vector2(960, 640), new Vector2(960, 560));
        // The content follows the pointer, so the release falls on the row that was pressed, and
        // still it must not count as a click.
        Assert.Empty(clicks);

        // Brings the last row into the viewport, where it can be hit.
        scroll.VerticalNormalizedPosition = 0f;
        UiTestInput.ClickWidget(Rt, "Item9");
        Assert.Equal(new[] { "Item9" }, clicks);
    }

    [Theory]
    [InlineData("hidden", "is not shown")]
    [InlineData("disabled", "is not shown")]
    [InlineData("switched off", "is switched off")]
    [InlineData("off the screen", "off the 1920 x 1080 screen")]
    [InlineData("covered", "is covered at its middle <960, 540> by 'Cover'")]
    [InlineData("no target", "nothing there catches the pointer")]
    public void Press_refuses_what_a_player_could_not_press_and_says_why(string state, string why)
    {
        var clicks = new List<string>();
        var button = CountingButton(Root, "Button", new Vector2(300, 100), clicks);
        switch (state)
        {
            case "hidden":
                button.Owner.SetActive(false);
                break;
            case "disabled":
                button.Enabled = false;
                break;
            case "switched off":
                button.Interactable = false;
                break;
            case "off the screen":
                // From the centre at 960 this puts the middle at x 2160, and even the left edge at
                // 2010 is outside the window.
                button.Rect.AnchoredPosition = new Vector2(1200, 0);
                break;
            case "covered":
                // Larger than the button on all sides, so no part of it stays free.
                Ui.CreateImage(Root, "Cover", size: new Vector2(400, 200));
                break;
            default:
                // The image under the button stops catching the pointer, although the button
                // itself is shown and switched on.
                button.TargetGraphic!.RaycastTarget = false;
                break;
        }

        Rt.Step(1 / 60f);
        var e = Assert.Throws<InvalidOperationException>(() => UiTestInput.Press(button));
        Assert.Contains(why, e.Message, StringComparison.Ordinal);
        Assert.False(UiTestInput.CanPress(button, out var reason));
        // CanPress must give the same reason as the exception, so a test can ask beforehand and
        // read the same words.
        Assert.Equal(e.Message, reason);
        Assert.Empty(clicks);
    }

    [Theory]
    [InlineData(0, false)] // shown already: no drag
    [InlineData(3, true)] // just below the viewport
    [InlineData(9, true)] // at the list's end, far below
    public void Press_drags_a_list_until_its_entry_shows_then_clicks_only_that_entry(int item, bool scrolls)
    {
        var (scroll, clicks) = ScrollList(10);
        // Row 0 has its middle at y 440, inside the viewport. Row 3 is at 740 and row 9 at 1340,
        // both below its end at 690.
        var entry = scroll.Content!.Owner.FindChild($"Item{item}")!.GetComponent<UiButton>()!;

        UiTestInput.Press(entry);

        // The drag starts on other rows, and none of them may report a click.
        Assert.Equal(new[] { $"Item{item}" }, clicks);
        // The list begins at 1, so a smaller position means it was scrolled.
        Assert.Equal(scrolls, scroll.VerticalNormalizedPosition < 1f);
        var shown = scroll.Viewport.GetScreenRect();
        Assert.True(shown.Contains(entry.Rect.ScreenCenter));
    }

    [Fact]
    public void Press_does_not_drag_a_list_that_holds_a_hidden_entry()
    {
        var (scroll, clicks) = ScrollList(10);
        var entry = scroll.Content!.Owner.FindChild("Item9")!.GetComponent<UiButton>()!;
        entry.Owner.SetActive(false);
        Assert.Throws<InvalidOperationException>(() => UiTestInput.Press(entry));
        // The refusal must come before any scrolling, as no drag could bring a hidden row into
        // view.
        Assert.Equal(1f, scroll.VerticalNormalizedPosition, 4);
        Assert.Empty(clicks);
    }

    [Theory]
    [InlineData("button")]
    [InlineData("toggle")]
    [InlineData("list entry")]
    public void A_press_and_release_within_one_frame_is_a_click(string widget)
    {
        var clicks = new List<string>();
        SceneObject target;
        switch (widget)
        {
            case "toggle":
                var toggle = Ui.CreateToggle(Root, "Toggle", "t");
                toggle.OnValueChanged.AddListener(on => clicks.Add("Toggle " + on));
                target = toggle.Owner;
                break;
            case "list entry":
                var (scroll, listClicks) = ScrollList(5);
                // The list's rows write to their own list, so the asserts below have to read that
                // one.
                clicks = listClicks;
                target = scroll.Content!.Owner.FindChild("Item1")!;
                break;
            default:
                target = CountingButton(Root, "Button", new Vector2(300, 100), clicks).Owner;
                break;
        }

        // Lets the layout place the widget before its position is used.
        Rt.Step(1 / 60f);
        UiTestInput.QuickClick(Rt, target);

        var expected = widget switch { "toggle" => "Toggle True", "list entry" => "Item1", _ => "Button" };
        Assert.Equal(new[] { expected }, clicks);
        // The click is credited to the widget itself, even when press and release share a frame.
        Assert.Equal(target.GetComponent<UiInteractable>(), Rt.Ui.ClickedThisFrame);

        // nothing is left held, and the next frame clicks nothing more
        Assert.False(Rt.Input.GetMouseButton(MouseButton.Left));
        Rt.Step(1 / 60f);
        Assert.Single(clicks);
    }

    [Fact]
    public void A_quick_click_is_one_touch_that_ends_in_its_frame()
    {
        var phases = new List<TouchPhase>();
        var probe = new SceneObject(Rt, "Probe").AddComponent<TouchProbe>();
        probe.Seen = phases;
        Rt.Input.Click(new Vector2(100, 100));
        // The touch begins and ends before this step, so its one report is Ended, without a Began.
        // The step after it must find no touch left.
        Rt.Step(1 / 60f);
        Rt.Step(1 / 60f);
        Assert.Equal(new[] { TouchPhase.Ended }, phases);
    }

    private sealed class TouchProbe : Component
    {
        /// <summary>
        /// Null until the test hands over its list; updates before that record nothing.
        /// </summary>
        public List<TouchPhase>? Seen;

        protected override void OnUpdate()
        {
            for (var i = 0; i < Input.TouchCount; i++)
            {
                Seen?.Add(Input.GetTouch(i).Phase);
            }
        }
    }

    // --- layout ---

    [Fact]
    public void VerticalLayoutStacksActiveChildrenAndFitsThem()
    {
        var group = Ui.CreateRect(Root, "Group", new Vector2(500, 100));
        // With the pivot at the top, the group grows downwards and its top stays at y 540.
        group.Pivot = new Vector2(0.5f, 1);
        var layout = group.AddComponent<UiVerticalLayout>();
        // Left, right, top and bottom, as the numbers below show.
        layout.Padding = new UiPadding(10, 20, 30, 40);
        layout.Spacing = 5;
        layout.ChildAlignment = UiAnchor.UpperRight;
        layout.FitHeight = true;
        layout.ControlChildHeight = true;
        var a = Ui.CreateRect(group.Owner, "A", new Vector2(100, 50));
        Ui.CreateRect(group.Owner, "Hidden", new Vector2(100, 50)).Owner.SetActive(false);
        var b = Ui.CreateRect(group.Owner, "B", new Vector2(200, 80));
        // An odd pivot, to show that the layout places children by their edges.
        b.Pivot = Vector2.Zero;
        // Takes the place of the child's own height of 80, as the layout controls heights.
        b.AddComponent<UiLayoutElement>().PreferredHeight = 60;
        var stretched = Ui.CreateRect(group.Owner, "C", new Vector2(10, 10));
        stretched.AddComponent<UiLayoutElement>().IgnoreLayout = true;

        Rt.Step(1 / 60f);

        // the group's top stays at the screen's middle (its pivot); its inner right edge is at x 1190
        Assert.Equal(30 + 50 + 5 + 60 + 40, group.Height, 3);
        AssertRect(new UiBounds(1190 - 100, 540 + 30, 100, 50), a.GetScreenRect());
        AssertRect(new UiBounds(1190 - 200, 540 + 30 + 50 + 5, 200, 60), b.GetScreenRect());
        Assert.Equal(new Vector2(10, 10), stretched.Size);

        layout.ControlChildWidth = true;
        layout.ChildForceExpandWidth = true;
        // Applies the new settings at once, without waiting for a step.
        layout.Rebuild();
        // The full inner width: 500 - 10 - 20 = 470, starting at 710 + 10 = 720.
        AssertRect(new UiBounds(720, 570, 470, 50), a.GetScreenRect());
    }

    // steps on one text: a number, a string, or a read of the text; what the text reads after each
    public static TheoryData<string[], string[]> NumberTexts => new()
    {
        { ["n 0"], ["0"] },
        { ["n -1234567890123"], ["-1234567890123"] },
        { ["n 5", "n 5", "n 6"], ["5", "5", "6"] },
        { ["n 7", "s 7 coins", "n 7"], ["7", "7 coins", "7"] }, // a string in between: the same number shows again
        { ["s 12", "n 12", "s "], ["12", "12", ""] },
    };

    [Theory]
    [MemberData(nameof(NumberTexts))]
    public void A_number_shown_on_a_text_reads_as_its_invariant_digits_and_a_string_set_after_it_wins(string[] steps, string[] reads)
    {
        var text = new SceneObject("t").AddComponent<UiText>();
        for (var i = 0; i < steps.Length; i++)
        {
            // Cuts off the letter and the space, so "s " stands for setting an empty string.
            var value = steps[i][2..];
            if (steps[i][0] == 'n')
            {
                // Read as long, because one of the numbers does not fit an int.
                text.SetNumber(long.Parse(value, System.Globalization.CultureInfo.InvariantCulture));
                Assert.True(text.TryGetNumber(out var n) && n.ToString(System.Globalization.CultureInfo.InvariantCulture) == value);
            }
            else
            {
                text.Text = value;
                // Setting a string forgets the number, even when the string consists of digits, as
                // with "12".
                Assert.False(text.TryGetNumber(out _));
            }

            // Reading after each step gives the text a chance to keep an old string; after "7
            // coins" the number 7 must still read "7".
            Assert.Equal(reads[i], text.Text);
        }
    }

    [Fact]
    public void A_number_changing_every_frame_makes_no_garbage_until_the_text_is_read()
    {
        var text = new SceneObject("t").AddComponent<UiText>();
        // Sets one number before measuring, so that first-time costs are not counted.
        text.SetNumber(1);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 1000; i++)
        {
            text.SetNumber(i * 37);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // The last number set is 999 * 37.
        Assert.Equal("36963", text.Text);
        // The digits are turned into a string once, and later reads return that same string.
        Assert.Same(text.Text, text.Text);
    }
}
