/*
 * Walks a new player through the clan panel on a live development server, mainly by pressing its
 * widgets. InitializeAsync starts the server and opens the scene; Press then makes each step
 * complete by waiting until the requests and animations it set off have died down. One test joins
 * a suggested clan and the other meets a refusal, and both compare the notice's text and picture.
 */
using Engine;
using Engine.Imaging;
using Game.Core;
using Game.Net;
using Game.Social;

namespace Game.Tests;

/// <summary>
/// The clan panel as a new player meets it on the real development server, by presses: the clans the
/// server ships are suggested and one is joined; a refusal looks like one; the clan war stays switched off.
/// </summary>
public sealed class ClanPanelNewPlayerTests : IAsyncLifetime
{
    private readonly LoopbackWorld _w = new();

    private WorldMapScene S => _w.Scene;

    private UI_Panel_Clan Clan => S.Context.uiPanelClan!;

    private PostManager Post => S.Context.postManager!;

    private SuperMessageManager Notices => SuperMessageManager.instance!;

    public async Task InitializeAsync()
    {
        await _w.StartAsync();
        _w.Open();
    }

    public async Task DisposeAsync() => await _w.DisposeAsync();

    private void Press(UiInteractable widget)
    {
        S.Runtime.MakeCurrent();
        UiTestInput.Press(widget);
        var quiet = 0;
        // Needs 41 checks in a row with the lock free and the HUD still; a reload starting in
        // between resets the count. The next press can therefore rely on a settled panel.
        _w.StepUntil(() => (quiet = Post.isDone && S.Hud.isAnimationPanelComplete ? quiet + 1 : 0) > 40, $"the press on {widget.Owner.Name} and its requests");
    }

    private Sprite Icon(IconKind kind) => S.Runtime.Assets.Load<Sprite>(ImageFactory.IconPath(kind))!;

    [Fact]
    public void The_suggested_clans_are_the_server_s_own_and_a_new_player_joins_one_with_a_welcome()
    {
        Press(Clan.bt_uiPanelClan!);
        Press(Clan.searchClanTabButton!);
        var rows = Clan.listClanInSearch;
        Assert.True(rows.Count >= 3, $"{rows.Count} clans suggested");
        Assert.All(rows, r => Assert.False(string.IsNullOrEmpty(r.name_tx!.Text)));
        // Kept before joining, since the rows may be redrawn afterwards.
        var name = rows[0].name_tx!.Text;

        Press(rows[0].join_btn!);
        Press(S.Hud.popUpConfirmGeneral_component!.ok_btn!);
        _w.StepUntil(() => Clan.isInClan && Clan.shownTab == 1, "the clan joined");

        Assert.Equal(APIGlobalCall.LanguageText("cl_msg_001"), Notices.lastMassage);
        Assert.Same(Icon(IconKind.Check), Notices.logoNotif!.Sprite);
        Assert.Equal(name, Clan.clanName_tx!.Text);
    }

    [Fact]
    public void A_clan_too_dear_is_refused_with_the_refusal_s_picture_and_the_clan_war_stays_switched_off()
    {
        Press(Clan.bt_uiPanelClan!);
        Assert.False(UiTestInput.CanPress(Clan.clanWar_btn!, out var why));
        Assert.Contains("switched off", why, StringComparison.Ordinal);

        // The tab's marker is a child of its button, so the button is reached through the parent.
        // Index 2 is the tab with the create form.
        Press(Clan.tabSelectedList[2].Parent!.GetComponent<UiButton>()!);
        Press(Clan.createClan_btn!);
        Assert.Equal(APIGlobalCall.LanguageText("cl_mycln_016"), Notices.lastMassage);
        Assert.Same(Icon(IconKind.Warning), Notices.logoNotif!.Sprite);
        // Guards the check above: if both icon kinds loaded one shared sprite, a refusal would
        // look like a success.
        Assert.NotSame(Icon(IconKind.Check), Notices.logoNotif.Sprite);
        // The refusal comes from the client itself: no create request reached the wire.
        Assert.Empty(_w.Wire.Of("3021"));
    }
}
