/*
 * Runs a village scene against the loopback server for a player who already has a friend, signs
 * that player in to the local games services, and claims the friend achievement by pressing its
 * button. The credit is checked twice, in the scene's own crystal count and in the server's answer
 * to request 2008, so a reward booked on one side alone fails. Setup makes the friend before the
 * scene opens and waits for the sign-in before the test body starts.
 */
using Engine;
using Game.Core;
using Game.Platform;
using Game.Social;

namespace Game.Tests;

/// <summary>An achievement's reward claimed by its button on the real development server: credited once, by the server.</summary>
public sealed class AchievementClaimLoopbackTests : IAsyncLifetime
{
    private readonly LoopbackWorld _w = new();
    private LocalGamesServices _services = null!;

    private WorldMapScene S => _w.Scene;

    private AchievementManager Manager => S.Context.achievementManager!;

    public async Task InitializeAsync()
    {
        await _w.StartAsync();
        var friend = await _w.NewPlayerAsync();
        await _w.BefriendAsync(friend.Key);
        _w.Open();
        S.Runtime.MakeCurrent();
        _services = new LocalGamesServices("chief@example.org", "secret");
        PlatformServices.GamesServices = _services;
        _services.Initialize();
        _services.Authenticate(_ => { });
        _w.StepUntil(() => _services.IsSignedIn, "the games-services sign-in");
    }

    public async Task DisposeAsync() => await _w.DisposeAsync();

    private void Press(UiInteractable widget)
    {
        S.Runtime.MakeCurrent();
        UiTestInput.Press(widget);
        // Counts idle frames in a row: a frame with a request running sets it back to 0, and the
        // wait ends at 31. A single idle frame would not do, because a follow-up request may start
        // a few frames after the press.
        var quiet = 0;
        _w.StepUntil(() => (quiet = S.Context.postManager!.isDone ? quiet + 1 : 0) > 30, $"the press on {widget.Owner.Name} and its requests");
    }

    private UiButton Claim(string id)
    {
        var entry = Manager.achievementSO.listAchDataReward.AchievementDataReward.Single(e => e.idGoogle == id);
        // Rows are children in id order and ids start at 1, so id 1 is child 0.
        return Manager.achievementParent!.GetChild(entry.id - 1).GetComponent<AchievementBox>()!.buttonAchievement!;
    }

    private void OpenAchievements()
    {
        Press(S.Hud.panelMainGameGo!.FindDescendant("Profile")!.GetComponent<UiButton>()!);
        Press(S.Panel(PanelSlot.Profile).FindDescendant(UserInfoUI.AchievementsButton)!.GetComponent<UiButton>()!);
    }

    private async Task<long> ServerCrystals()
    {
        var stats = await _w.PostAsync(LoopbackWorld.Fields(Startup.LoginData.InstanceLoginData.apiKey!, "2008", ""));
        return long.Parse(stats.GetProperty("data").GetProperty("crystal").ToString(), System.Globalization.CultureInfo.InvariantCulture);
    }

    [Fact]
    public async Task A_reached_achievement_s_claim_credits_its_reward_once_through_the_server_and_stays_claimed()
    {
        OpenAchievements();
        var claim = Claim("ach_friend");
        Assert.True(UiTestInput.CanPress(claim, out var why), why);
        Assert.False(UiTestInput.CanPress(Claim("ach_castle"), out _)); // not reached: nothing to claim

        // Both totals are read before the press, since the later checks compare the increase with
        // the reward.
        var shown = int.Parse(S.Stats.crystal!, System.Globalization.CultureInfo.InvariantCulture);
        var onServer = await ServerCrystals();
        var reward = Manager.achievementSO.listAchDataReward.AchievementDataReward.Single(e => e.idGoogle == "ach_friend");
        Press(claim);

        Assert.Equal(shown + reward.crystal, int.Parse(S.Stats.crystal!, System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal(onServer + reward.crystal, await ServerCrystals());
        Assert.Same(SuperMessageManager.instance!.successLogo, SuperMessageManager.instance.logoNotif!.Sprite);
        Assert.False(UiTestInput.CanPress(claim, out why));
        Assert.Equal(AchievementManager.ClaimedLabel, claim.Owner.FindChild("Label")!.GetComponent<UiText>()!.Text);
        Assert.Single(_w.Wire.Of("3030"));

        // the next start knows it from the server
        reward.isClaimed = false;
        // With the flag cleared by hand, only the server's answer can set it again.
        Manager.LoadClaims();
        _w.StepUntil(() => reward.isClaimed, "the claims read back");
        Assert.False(UiTestInput.CanPress(claim, out _));
    }
}
