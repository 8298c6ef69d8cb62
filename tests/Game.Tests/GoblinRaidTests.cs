using Engine;
using Game.Combat;
using Game.Core;
using Game.Model;
using Game.Startup;
using Game.Tutorial;
using Game.Village.Structures;

namespace Game.Tests;

/// <summary>
/// The goblin raid of the first part in the home village: the goblins walk to the howitzer and strike it,
/// the howitzer shoots them down, and the third goblin's fall ends the raid.
/// </summary>
public sealed class GoblinRaidTests : IDisposable
{
    private WorldMapScene? _s;

    public void Dispose() => _s?.Dispose();

    private WorldMapScene S => _s!;

    private MusicManager Music => MusicManager.instance!;

    private List<EnemyTutorial> Goblins => TutorialManager.instance!.Owner.GetComponentsInChildren<EnemyTutorial>();

    /// <summary>The village at a checkpoint with the tutorial object, the builder figure and the raid's three goblins on their way.</summary>
    private TutorialManager Raid(int checkpoint, bool howitzer = true)
    {
        _s = new WorldMapScene(40);
        if (howitzer)
        {
            S.Assets.Store<UserStructureStore>(StorePaths.UserStructureStore).userStructureBuilding![0].userStructureMap!.Add(VillageStores.Row(16, 1, 105, 26, 12));
        }

        S.Open();

        // the dev server's unit at the goblins' army place: it walks at 14, strikes 11 a second
        S.Context.armyListStore = new ArmyListStore
        {
            armyList = Enumerable.Range(1, 4).Select(i => BattleSamples.Unit(i, ArmyMovementTypeEnum.Normal, ArmyAttackTypeEnum.Mele, 0, 14, 11, 300)).ToList(),
        };
        var builder = new SceneObject(TutorialManager.BuilderFigureName);
        builder.AddComponent<SpriteRenderer>();
        new SceneObject("Look", builder).AddComponent<SpriteRenderer>();
        S.Context.currentTutorial = checkpoint;
        LoginData.tutorialCheckpoint = checkpoint;
        var template = S.Assets.Load<SceneObject>(TutorialTemplates.TutorialObjectPath)!;
        S.Context.tutorialObject = SceneObject.Instantiate(template, S.Hud.panelMainGameGo!.Parent);
        S.Run(0.2f);
        var tm = TutorialManager.instance!;
        tm.TotalPhantomAttack();
        S.Run(0.1f);
        return tm;
    }

    private static bool BuilderShown =>
        SceneObject.Find(TutorialManager.BuilderFigureName)!.GetComponentsInChildren<SpriteRenderer>(true).All(r => r.Enabled);

    [Fact]
    public void The_goblins_reach_the_howitzer_and_strike_it_until_it_shoots_the_last_one_down()
    {
        Raid(2);
        var howitzer = SceneObject.Find(EnemyTutorial.TargetName)!;
        var record = howitzer.GetComponent<StructureComponent>()!.userStructure!;
        var tower = howitzer.GetComponent<TowerFieldOfView>()!;
        var full = record.internal_unit_hit_points;
        Assert.Equal(3, Goblins.Count);
        Assert.All(Goblins, g => Assert.Same(howitzer.Transform, g.target));

        var lowest = full;
        var seconds = 0f;
        while (S.Context.gameState == GameManager.GameState.isQuest && seconds < 30f)
        {
            S.Run(0.25f);
            seconds += 0.25f;
            lowest = Math.Min(lowest, record.internal_unit_hit_points);
        }

        Assert.Equal(GameManager.GameState.isWorldMap, S.Context.gameState);
        Assert.InRange(lowest, 1, full - 1); // struck, and still standing
        Assert.Equal(TutorialManager.totalPhantom, TutorialManager.deadPhantomCount);
        Assert.Equal("HomeBase", Music.currentMusic);

        // the village as it was: full hit points, the defense back to its circle, nothing of the raid left
        S.Run(0.1f);
        Assert.Empty(Goblins);
        Assert.Equal(full, record.internal_unit_hit_points);
        Assert.Null(howitzer.GetComponent<StructureComponent>()!.battleCheck);
        Assert.Null(tower.battle);
        Assert.Null(SceneObject.Find(GoblinRaid.ObjectName));
    }

    [Fact]
    public void The_first_two_falls_count_and_the_third_ends_the_raid_with_the_builder_and_the_home_music_back()
    {
        Raid(2);
        var goblins = Goblins;
        var counts = new List<(int Dead, GameManager.GameState State, bool Builder, string? Music)>();
        foreach (var goblin in goblins)
        {
            goblin.bodyScript!.hitPoint = -1;
            S.Run(0.05f);
            Assert.True(goblin.Owner.IsDestroyed);
            counts.Add((TutorialManager.deadPhantomCount, S.Context.gameState, BuilderShown, Music.currentMusic));
        }

        Assert.Equal(
            [
                (1, GameManager.GameState.isQuest, false, "Battle"),
                (2, GameManager.GameState.isQuest, false, "Battle"),
                (2, GameManager.GameState.isWorldMap, true, "HomeBase"),
            ],
            counts);

        // the end of the raid shows the next entry, which passes on to the attack button once written
        S.Run(0.5f);
        Assert.Equal(4, S.Context.currentTutorial);
        Assert.True(TutorialManager.instance!.attackTutorial!.ActiveSelf);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(5)]
    public void A_unit_falling_at_another_checkpoint_changes_nothing(int checkpoint)
    {
        Raid(checkpoint);
        var goblin = Goblins[0];
        goblin.bodyScript!.hitPoint = -1;
        S.Run(0.05f);
        Assert.True(goblin.bodyScript.isDead);
        Assert.False(goblin.Owner.IsDestroyed);
        Assert.Equal(0, TutorialManager.deadPhantomCount);
        Assert.Equal(GameManager.GameState.isQuest, S.Context.gameState);
        Assert.False(BuilderShown);
    }

    [Fact]
    public void Without_a_howitzer_the_goblins_go_for_the_nearest_structure()
    {
        Raid(2, howitzer: false);
        var nearest = S.Context.structureManager!.listStructureComponent
            .MinBy(s => System.Numerics.Vector3.Distance(s.Transform.Position, TutorialManager.GoblinStarts[0]))!;
        Assert.Same(nearest.Transform, Goblins[0].target);
    }
}
