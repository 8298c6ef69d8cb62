/*
 * Scripts the server's answers on a world map scene and checks how a search, a revenge or a visit
 * ends when there is nothing to attack. Each test sets an answer or the purse, starts the request,
 * runs the scene for a few seconds and then reads the post manager's lock, the problem screen and
 * the coins. The constructor opens the scene before filling its stores, and every test gets a
 * scene of its own.
 */
using Game.Core;
using Game.Model;
using Game.Net;
using Game.Scenes;

namespace Game.Tests;

/// <summary>The search, the revenge and the visit when the server answers with something they have no rule for.</summary>
public sealed class AttackRequestTests : IDisposable
{
    private readonly WorldMapScene _s = new();

    public AttackRequestTests()
    {
        _s.Open();
        _s.Context.questStore = new QuestMapData
        {
            questInsideData = Enumerable.Range(0, 5).Select(_ => new QuestInsideData { rewardData = new RewardMapData { currentStar = 1 } }).ToList(),
        };
        _s.Context.trainArmyManager!.currentOnlyArmyCount = 3;
    }

    public void Dispose() => _s.Dispose();

    [Theory]
    [InlineData("2013", 500, false)] // a status no routine answers for: the problem screen over the curtain, whose reload frees the lock
    [InlineData("3019", 500, false)]
    [InlineData("3018", 500, false)]
    [InlineData("2013", 200, true)] // an accepted answer without an opponent: the lock is let go and the curtain lifts on the problem screen
    [InlineData("3019", 200, true)]
    public void An_answer_of_no_known_kind_ends_on_the_problem_screen(string code, int status, bool freed)
    {
        _s.Answers[code] = MasterLoaderFixture.Answer(status, null);
        var attack = _s.Context.attackManager!;
        var post = _s.Context.postManager!;
        // Each code has its own way in: 2013 is sent by the search, 3019 by the revenge, and 3018
        // by the visit, which has to be started as a routine on the post manager.
        switch (code)
        {
            case "2013":
                attack.FindMatch();
                break;
            case "3019":
                attack.ClickRevenge(42);
                break;
            default:
                post.StartRoutine(post.VisitSomeone(42));
                break;
        }

        _s.Run(4f);

        // isDone is the request lock: true means let go, so that a next request can start.
        Assert.Equal(freed, post.isDone);
        Assert.NotEmpty(_s.Problems.Shown);
        if (freed)
        {
            Assert.False(GameManager.isTransitionLoaded);
            // The overlay counts as gone if its instance is missing or destroyed, or if its scene
            // is no longer loaded; any of these turns the expression into null.
            Assert.Null(TransitionSceneScript.Instance is { IsDestroyed: false } overlay && overlay.Runtime.Scenes.Loaded.Any(s => s.Name == TransitionSceneScript.SceneName) ? overlay : null);
        }
    }

    [Fact]
    public void A_search_without_an_opponent_is_a_notice_and_the_price_comes_back()
    {
        _s.Answers["2013"] = MasterLoaderFixture.Answer(PostManager.NoOpponentStatus, null);
        var coins = _s.Stats.coin;
        _s.Context.attackManager!.FindMatch();
        _s.Run(4f);

        // The price is taken when the search starts, so an equal purse here means that it was paid
        // back.
        Assert.Equal(coins, _s.Stats.coin);
        Assert.Equal(APIGlobalCall.LanguageText("gs_pu_015"), _s.Context.superMessageManager!.lastMassage);
        Assert.True(_s.Context.postManager!.isDone);
        Assert.Empty(_s.Problems.Shown);
        Assert.Equal(GameManager.GameState.isWorldMap, _s.Context.gameState);
    }

    [Theory]
    [InlineData(99, false)]
    [InlineData(100, true)]
    public void A_search_costs_a_hundred_coins_and_needs_them(int coins, bool searched)
    {
        _s.Stats.coin = coins;
        _s.Context.attackManager!.FindMatch();
        _s.Run(0.5f);
        // With 100 coins the whole purse goes on the price; with 99 nothing is taken and no
        // request may leave.
        Assert.Equal(searched ? 0 : 99, _s.Stats.coin);
        Assert.Equal(searched, _s.Http.Posts.Any(p => p.Url.Length > 0 && System.Text.Encoding.ASCII.GetString(p.Body).Contains("\"2013\"", StringComparison.Ordinal)));
    }
}
