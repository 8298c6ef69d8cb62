/*
 * Checks the HUD as the fixture leaves it, before any panel is opened: child order, object names,
 * components and the first figures. Other code reaches into this tree by child index and by name,
 * so a reordered or renamed child breaks callers that still compile.
 */
using Engine;
using Game.Core;
using Game.Scenes;
using Game.Village.Editor;

namespace Game.Tests;

public sealed class UIManagerHudBuildTests : IDisposable
{
    private readonly HudFixture hud = new();

    public void Dispose() => hud.Dispose();

    [Fact]
    public void The_built_hud_has_the_layout_the_scene_context_and_the_panels_rely_on()
    {
        var h = hud.Hud;
        Assert.Equal("DarkMana", h.panelMainGameGo!.GetChild(0).GetChild(2).Name);
        Assert.Equal(PanelSlot.BuiltByHud, h.panelsMainGameGo.Length);
        Assert.Empty(hud.OpenPanels());
        Assert.Equal("EmpGo_Setting", hud.Panel(PanelSlot.Settings).Name);
        Assert.NotNull(hud.Panel(PanelSlot.CrystalOffer).GetComponent<OfferingPlayerUI>());
        // The menu's button area is reachable both through the HUD's field and as child 1 of its
        // panel; the two must stay the same object.
        Assert.Same(h.townManagement, hud.Panel(PanelSlot.BuildingMenu).GetChild(1));

        var shop = hud.Panel(PanelSlot.Shop);
        // A closed shop has a transparent backdrop as child 0 and its content as child 1, with the
        // tab arrow last in the content. Opening and closing the shop move these parts by
        // position.
        Assert.True(UIManager.IsTransparent(UIManager.ImageOf(shop, 0)));
        Assert.Equal("TabArrow", UIManager.LastChildOf(shop.GetChild(1))!.Name);

        // the shop is the HUD's own panel with content: its close button and no stand-in message
        Assert.NotNull(shop.FindDescendant("Bt_Close")?.GetComponent<UiButton>());
        Assert.Null(shop.FindDescendant("Message"));

        // The building menu and the shop are left out because they hold content of their own; the
        // remaining slots need a close button and a message.
        foreach (var i in Enumerable.Range(0, PanelSlot.BuiltByHud).Where(i => i != PanelSlot.BuildingMenu && i != PanelSlot.Shop))
        {
            var panel = hud.Panel(i);
            Assert.NotNull(panel.FindDescendant("Bt_Close")?.GetComponent<UiButton>());
            var message = panel.FindDescendant("Message")!.GetComponent<UiText>()!.Text;
            if (i == PanelSlot.BackKey)
            {
                // the back key's panel asks whether to quit, with its two answers
                Assert.Equal(MainSceneHud.QuitQuestionText, message);
                Assert.NotNull(panel.FindDescendant("Bt_QuitYes")?.GetComponent<UiButton>());
                Assert.NotNull(panel.FindDescendant("Bt_QuitNo")?.GetComponent<UiButton>());
                continue;
            }

            Assert.Contains("not available yet", message, StringComparison.OrdinalIgnoreCase);
        }

        // the figures as drawn from the stats
        Assert.Equal("1500", h.goldText!.Text);
        Assert.Equal("Tamsin", h.profileText!.Text);
        Assert.Equal("1/2", h.builderText!.Text);
        Assert.Equal("120", h.trophyText!.Text);
    }
}
