/*
 * Opens the main scene in windows of several sizes and checks the laid-out screen rectangles of
 * the HUD's parts and the panels' windows, along with whether close buttons can be pressed. Open
 * sets the window's size and lets the scene settle; the tests then compare UiBounds through Inside
 * and Apart, or press buttons through UiTestInput. Panels need game time to open and close, so a
 * run of frames stands between an action and its check.
 */
using Engine;
using Game.Core;
using Game.Scenes;

namespace Game.Tests;

/// <summary>The HUD and every panel fit windows from 600 x 600 up, standing and lying, as a player sees them.</summary>
public sealed class WindowFitTests : IDisposable
{
    // the HUD's parts that must each stand clear of the others
    private static readonly string[] HudParts =
    [
        "Profile", "Trophy", "Builders", "Shield", "Purse",
        "Bt_Friends", "Bt_Announce", "Bt_Clan", "Bt_Attack", "Bt_WorldMap", TrainingPanel.ArmyButtonName, "Bt_Research", "Bt_Shop", "Bt_Setting",
    ];

    private readonly WorldMapScene _s = new();

    public void Dispose() => _s.Dispose();

    /// <summary>
    /// The size is set before the scene loads, so the HUD is built for it. The scene's own Open
    /// already runs a second, and another follows here before anything is measured.
    /// </summary>
    private void Open(int width, int height)
    {
        _s.Runtime.Screen.Width = width;
        _s.Runtime.Screen.Height = height;
        _s.Open();
        _s.Run(1f);
    }

    private UiBounds Screen => new(0, 0, _s.Runtime.Screen.Width, _s.Runtime.Screen.Height);

    /// <summary>
    /// One pixel of slack on each side absorbs rounding: in a 600 wide window a right edge at 601
    /// still passes.
    /// </summary>
    private static bool Inside(UiBounds inner, UiBounds outer) =>
        inner.X >= outer.X - 1 && inner.Y >= outer.Y - 1 && inner.XMax <= outer.XMax + 1 && inner.YMax <= outer.YMax + 1;

    /// <summary>
    /// Being clear along one axis is enough, and an overlap of up to one pixel counts as clear: a
    /// right edge at 101 passes against a left edge at 100.
    /// </summary>
    private static bool Apart(UiBounds a, UiBounds b) => a.XMax <= b.X + 1 || b.XMax <= a.X + 1 || a.YMax <= b.Y + 1 || b.YMax <= a.Y + 1;

    public static TheoryData<int, int> Windows() => new()
    {
        { 600, 600 }, { 600, 700 }, { 700, 600 }, { 600, 1200 }, { 1200, 600 }, { 600, 2000 }, { 2000, 600 }, { 1280, 720 },
    };

    [Theory]
    [MemberData(nameof(Windows))]
    public void The_hud_s_parts_are_on_the_screen_and_clear_of_each_other(int width, int height)
    {
        Open(width, height);
        var root = _s.Hud.panelMainGameGo!;
        // A part that is missing or hidden drops out of this list, so the count below is what
        // catches it.
        var parts = HudParts.Select(n => root.FindDescendant(n)).OfType<SceneObject>().Where(o => o.ActiveInHierarchy)
            .Select(o => (o.Name, Rect: o.GetComponent<UiRect>()!.GetScreenRect())).ToList();
        Assert.Equal(HudParts.Length, parts.Count);
        Assert.All(parts, p => Assert.True(Inside(p.Rect, Screen), $"{p.Name} at {p.Rect} leaves the {width} x {height} window"));
        foreach (var a in parts)
        {
            // Ordering by name takes a pair once and leaves out a part against itself: 14 parts
            // give 91 pairs.
            foreach (var b in parts.Where(b => string.CompareOrdinal(a.Name, b.Name) < 0))
            {
                Assert.True(Apart(a.Rect, b.Rect), $"{a.Name} at {a.Rect} covers {b.Name} at {b.Rect} in the {width} x {height} window");
            }
        }
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void Every_panel_s_window_and_its_close_button_are_on_the_screen(int width, int height)
    {
        Open(width, height);
        var hud = _s.Hud;
        for (var slot = 0; slot < hud.panelsMainGameGo.Length; slot++)
        {
            // Empty slots and the building menu are passed over.
            if (hud.panelsMainGameGo[slot] is not { } panel || slot == PanelSlot.BuildingMenu)
            {
                continue;
            }

            // the shop slides its window in by its own opening
            if (slot == PanelSlot.Shop)
            {
                hud.InstantOpenShop();
            }
            else
            {
                hud.ActivatePanelMainGame(panel);
            }

            _s.Run(1f);
            // A panel without a Bt_Close button is only opened and closed here; the two checks
            // below hang on that button.
            var close = panel.GetComponentsInChildren<UiButton>().FirstOrDefault(b => b.Owner.Name == "Bt_Close");
            if (close != null)
            {
                Assert.True(UiTestInput.CanPress(close, out var why), $"slot {slot} ({panel.Name}) in {width} x {height}: {why}");
                // The window is taken to be the close button's direct parent, so nesting the
                // button deeper would measure the wrong rectangle.
                var window = close.Owner.Parent!.GetComponent<UiRect>()!.GetScreenRect();
                Assert.True(Inside(window, Screen), $"slot {slot} ({panel.Name})'s window at {window} leaves the {width} x {height} window");
            }

            // Closing before the next slot keeps this panel from lying over the next one and
            // blocking its button.
            hud.CloseAllPanelsMainGame();
            _s.Run(0.2f);
        }
    }

    [Theory]
    [InlineData(600, 700)]
    [InlineData(700, 600)]
    public void The_training_panel_opens_and_closes_by_its_buttons_in_a_small_window(int width, int height)
    {
        Open(width, height);
        UiTestInput.Press(_s.Runtime, TrainingPanel.ArmyButtonName);
        _s.Run(1f);
        var panel = _s.Hud.PanelAt(PanelSlot.ArmyTraining)!;
        Assert.True(panel.ActiveSelf);
        // First throws when the panel has no such button, so here a missing one fails the test.
        UiTestInput.Press(panel.GetComponentsInChildren<UiButton>().First(b => b.Owner.Name == "Bt_Close"));
        _s.Run(0.5f);
        Assert.False(panel.ActiveSelf);
    }
}
