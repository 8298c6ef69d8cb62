/*
 * Plays from the first scene through the language choice and the comic to the pantheon cards, then
 * confirms a choice over the wire. One test makes the server hold a different pantheon beforehand,
 * the other delays its answer, and both read the stored player stats to see which choice was kept.
 */
using Engine;
using Game.Model;
using Game.Net;
using Game.Scenes;

namespace Game.Tests;

/// <summary>The pantheon choice against the real development server when it refuses the choice or answers slowly.</summary>
public sealed class PantheonLoopbackTests : LoopbackGameTest
{
    private UserStatsData Stats => Rt.Assets.Store<UserStatsStore>(StorePaths.UserStatsStore).userStatsData!;

    private PantheonManager ToTheChoice()
    {
        Rt.Scenes.LoadNow(GameBootstrap.FirstScene);
        _g.ChooseLanguage();
        _g.StepUntil(() => Rt.Scenes.Loaded.Any(s => s.Name == ComicSceneScript.SceneName), "the comic");
        Rt.Scenes.FindFirst<ComicSceneScript>()!.SkipComic();
        _g.StepUntil(() => Rt.Scenes.Loaded.Any(s => s.Name == PantheonScene.SceneName), "the pantheon choice");
        var pantheon = Rt.Scenes.FindFirst<PantheonManager>()!;
        _g.StepUntil(() => pantheon.isAnimationDone, "the pantheon cards");
        return pantheon;
    }

    [Fact]
    public void A_choice_the_server_refuses_is_not_kept_the_one_it_holds_is()
    {
        var pantheon = ToTheChoice();

        // the server already holds pantheon 2 for this player
        RequestBody.Fill("3003", null, ("idpantheon", "2"));
        // Stays 0 until an answer is read, which is what the wait below watches.
        var status = 0;
        RequestBody.PostFilled(text => APIGlobalCall.TryReadStatus(text, out status));
        _g.StepUntil(() => status != 0, "the first choice");
        Assert.Equal(200, status);
        // This request went round the manager, so the client's stats do not know of pantheon 2;
        // finding it there later shows it came from the refused confirm.
        Assert.NotEqual(2, Stats.idpantheon);

        // Cards count from 0 and pantheons from 1, so this asks for pantheon 1.
        pantheon.SelectPantheonVoid(0);
        Rt.StepFrames(90);
        UiTestInput.ClickWidget(Rt, "ButtonSelectPantheon");
        _g.StepUntil(() => pantheon.isPostFinished, "the heroes", problemAllowed: true);
        Assert.Equal(2, Stats.idpantheon);
        Assert.NotEqual(1, Stats.idpantheon);
    }

    [Fact]
    public void A_second_confirm_while_the_server_has_not_answered_sends_nothing_more()
    {
        var pantheon = ToTheChoice();
        // A one-second delay on this code keeps the first confirm unanswered while the next two
        // arrive three frames later.
        _g.Wire.SlowCodes.Add("3003");
        _g.Wire.Delay = TimeSpan.FromSeconds(1);
        pantheon.SelectPantheonVoid(2);
        Rt.StepFrames(90);
        pantheon.LoadSceneFromPantheon("x");
        Rt.StepFrames(3);
        pantheon.LoadSceneFromPantheon("x");
        UiTestInput.ClickWidget(Rt, "ButtonSelectPantheon");
        _g.StepUntil(() => pantheon.isPostFinished, "the choice");
        Assert.Single(_g.SentCodes(), c => c == "3003");
        Assert.Equal(3, Stats.idpantheon);
    }
}
