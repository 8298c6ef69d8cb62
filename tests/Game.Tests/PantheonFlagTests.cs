/*
 * Steps a small runtime by hand to check which picture the village's pantheon flag shows. The
 * constructor fills two stats stores, the player's and the opponent's, and a test then sets the
 * player's pantheon or the game state, builds a flag and runs time forward. Since the flag reads
 * that shared state while it runs, what is set before the build and what after decides the
 * outcome. The last test measures where the flag stands through the real scene camera.
 */
using Engine;
using Game.Art;
using Game.Attack;
using Game.Core;
using Game.Model;
using Game.Village;

namespace Game.Tests;

public sealed class PantheonFlagTests : IDisposable
{
    private readonly GameTestRuntime _t = new();
    private readonly GameManager _context;

    public PantheonFlagTests()
    {
        new GameArt().Register(_t.Runtime.Assets);
        _context = GameManager.GameManagerInstance;
        _context.userStatsDataStore = new UserStatsStore { userStatsData = new UserStatsData() };
        _context.attackManager = new SceneObject(_t.Runtime, "AttackManager").AddComponent<AttackManager>();
        _context.attackManager.enemyStatsDataStore = new UserStatsStore { userStatsData = new UserStatsData { idpantheon = 7 } };
    }

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Rounds the step count because a float quotient can land just under a whole number, and the
    /// cast alone would then drop a step; 0.6 s gives 12 steps and 2 s gives 40.
    /// </summary>
    private void Run(float seconds)
    {
        for (var i = 0; i < (int)MathF.Round(seconds / 0.05f); i++)
        {
            _t.Runtime.Step(0.05f);
        }
    }

    private PantheonFlagManager NewFlag() => PantheonFlagManager.Build(_t.Runtime.Assets, new SceneObject(_t.Runtime, "Village"));

    private Sprite? Flag(int id) => _t.Runtime.Assets.Load<Sprite>(GameArt.PantheonFlagPath(id));

    [Fact]
    public void The_flag_waits_for_the_choice_then_shows_the_players_pantheon_and_stops_looking()
    {
        var flag = NewFlag();
        var plain = flag.spriteRenderer!.Sprite;
        // No pantheon is chosen yet, so 40 steps must leave the sprite the flag was built with.
        Run(2f);
        Assert.True(flag.isHome);
        Assert.Same(plain, flag.spriteRenderer.Sprite);

        _context.userStatsDataStore!.userStatsData!.idpantheon = 4;
        Run(0.6f);
        Assert.Same(Flag(4), flag.spriteRenderer.Sprite);

        // once set it looks no more
        _context.userStatsDataStore.userStatsData.idpantheon = 2;
        Run(2f);
        Assert.Same(Flag(4), flag.spriteRenderer.Sprite);
    }

    [Theory]
    [InlineData(GameManager.GameState.isPVP, 7)]
    [InlineData(GameManager.GameState.isReplay, 7)]
    [InlineData(GameManager.GameState.isQuest, 3)]
    public void In_an_attack_or_a_replay_the_opponents_flag_is_shown(GameManager.GameState state, int shown)
    {
        _context.userStatsDataStore!.userStatsData!.idpantheon = 3;
        var flag = NewFlag();
        // Two steps pass in the starting state before the switch, so the flag has to follow a
        // state that changes after it was built.
        Run(0.1f);
        _context.gameState = state;
        Run(0.5f);
        Assert.Same(Flag(shown), flag.spriteRenderer!.Sprite);
    }

    [Fact]
    public void A_flag_made_away_from_home_keeps_its_picture()
    {
        // A valid pantheon is set on purpose: a flag that did look would have a sprite to change
        // to, so an unchanged picture proves it did not.
        _context.userStatsDataStore!.userStatsData!.idpantheon = 3;
        _context.gameState = GameManager.GameState.isVisitFriend;
        var flag = NewFlag();
        var plain = flag.spriteRenderer!.Sprite;
        Run(0.1f);
        _context.gameState = GameManager.GameState.isWorldMap;
        Run(2f);
        Assert.False(flag.isHome);
        Assert.Same(plain, flag.spriteRenderer.Sprite);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(1280, 800)]
    [InlineData(1024, 768)]
    public void The_flag_stands_whole_in_the_first_view_and_off_the_cells(int width, int height)
    {
        _t.Runtime.Screen.Width = width;
        _t.Runtime.Screen.Height = height;
        var camera = Game.Scenes.MainSceneCamera.Build().ViewCamera!;
        var flag = NewFlag();
        _t.Runtime.Step(0.05f);

        var foot = flag.Transform.Position;
        // The top is found by going up the camera's own up axis by the sprite's height, which
        // treats the flag as a picture facing the camera with its position at the foot.
        var top = camera.WorldToScreenPoint(foot + (camera.Transform.Up * flag.spriteRenderer!.WorldSize.Y));
        var bottom = camera.WorldToScreenPoint(foot);
        foreach (var (p, at) in new[] { (bottom, "foot"), (top, "top") })
        {
            Assert.True(p.X > 0 && p.X < width && p.Y > 0 && p.Y < height, $"{width}x{height}: the flag's {at} is at pixel ({p.X:F0}, {p.Y:F0})");
        }

        // on no cell of the ground, where a structure could stand over it
        var half = Game.Village.Editor.VillageGround.Size / 2f;
        // Lying outside along one axis is enough; if half were 20, a foot at X 25, Z 3 would pass.
        Assert.True(MathF.Max(MathF.Abs(foot.X), MathF.Abs(foot.Z)) > half);
    }
}
