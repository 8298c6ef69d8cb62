using System.Numerics;
using Engine;
using Game.Combat;
using Game.Core;
using Game.Model;
using Game.Startup;

namespace Game.Tests;

/// <summary>
/// The defenses and the hero in a battle armed through the attack flow, against the real development
/// server; it keeps a file, so that the test can give the player the trophies of defended villages.
/// </summary>
public sealed class AttackDefenseLoopbackTests() : FileDatabaseLoopbackTest("vg-defense-")
{
    [Fact]
    public void Every_defense_of_the_opponent_is_armed_and_drawn_and_a_hero_from_the_panel_walks_as_a_hero()
    {
        _g.WalkNewPlayerIntoVillage();
        var gm = GameManager._instance!;
        var attack = gm.attackManager!;
        ReadyToAttack(gm, units: 1);

        // with 1500 trophies the three nearest authored villages all have defenses
        Assert.Equal(1, ServerExecute("UPDATE players SET trophy = 1500"));

        FindMatch(gm, UiTestInput.ClickWidget);
        gm.ChangeToAnotherMap(0);
        gm.ChangeToAnotherMap(0);
        Assert.True(attack.isInBattle);

        var field = attack.battleField!;
        var registry = gm.structureManager!;
        var defenses = registry.listEnemyStructureComponent
            .Where(s => StructureKinds.Is(s.userStructure!.idbuildings, StructureRole.Defense))
            .Select(s => s.Owner.GetComponent<TowerFieldOfView>())
            .ToList();
        Assert.NotEmpty(defenses);
        var armed = DefenseShots.Of(field).towers;
        Assert.Equal(defenses.Count, armed.Count);
        Assert.All(defenses, d => Assert.Contains(d, armed));
        Assert.Same(field, field.Owner.GetComponent<DefenseView>()!.battle);

        var hero = gm.userHeroSO!.userHeroList!.character!.First(h => h.qty > 0);
        var spawner = attack.newArmySpawner!;
        spawner.ChooseThisHero(hero, 0);
        var grid = gm.mapCreator!;
        spawner.TapAt(new Vector3(grid.originX + (3 * grid.dividerX), 0, grid.originZ + (3 * grid.dividerZ)));
        Assert.Equal(0, hero.qty);
        Assert.Empty(field.armyGoList);

        // it goes down with the battle's next frame
        Rt.RunFrame(0.02f);
        var placed = Assert.Single(field.armyGoList);
        var walker = placed.GetComponent<HeroesBehaviour>();
        Assert.NotNull(walker);
        Assert.True(walker!.isHero);
        Assert.Equal(hero.idcharacter, walker.nomorUrut);
        Assert.Equal(0, hero.qty);
    }
}
