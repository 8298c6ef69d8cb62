/*
 * Drops one fire flask from the player's stock on an opponent's structure and follows it from the
 * tap to its second burn tick. The test walks a new player into the village, stocks the flask,
 * finds a match and enters the battle, then steps the battle by hand and compares the structure's
 * hit points before and after.
 */
using System.Numerics;
using Engine;
using Game.Core;

namespace Game.Tests;

/// <summary>A potion of the player's stock dropped from the deploy panel works in the battle, against the real development server.</summary>
public sealed class AttackPotionLoopbackTests : LoopbackGameTest
{
    [Fact]
    public void A_fire_flask_dropped_on_a_structure_falls_and_burns_it_tick_by_tick()
    {
        _g.WalkNewPlayerIntoVillage();
        var gm = GameManager._instance!;
        var attack = gm.attackManager!;
        ReadyToAttack(gm, units: 1);
        var flask = gm.userPotionStore!.userArmyList![0];
        flask.qty = 1;
        flask.level = 1;

        FindMatch(gm, UiTestInput.ClickWidget);
        gm.ChangeToAnotherMap(0);
        // The first call leaves the battle unstarted; only the second one on the same map sets
        // isInBattle.
        gm.ChangeToAnotherMap(0);
        Assert.True(attack.isInBattle);

        var spawner = attack.newArmySpawner!;
        Assert.Single(spawner.potionPanelGoList);
        spawner.ChooseThisPotion(flask.no_urut, 0);
        var target = gm.structureManager!.listEnemyStructureComponent[0];
        var before = target.userStructure!.internal_unit_hit_points;
        var at = target.Transform.Position;
        spawner.TapAt(new Vector3(at.X, 0, at.Z));
        Assert.Equal(0, flask.qty);

        // it falls from the battle's next frame on
        Rt.RunFrame(0.02f);
        var potion = Assert.Single(attack.battleField!.potionsActive);
        Assert.False(potion.landed);

        // The bound of 200 steps, 4 s of battle, keeps a potion that never ticks from hanging the
        // test.
        for (var i = 0; i < 200 && potion.ticks < 2; i++)
        {
            Rt.Step(0.02f);
        }

        Assert.Equal(2, potion.ticks);
        var full = gm.potionList!.armyList![0].infoarmydata![0].damage;
        // The drop is at least twice the damage of one tick, since other damage may add to it; a
        // structure that died first passes too.
        Assert.True(target.userStructure.internal_unit_hit_points <= before - (2 * full) || target.battleCheck!.isDead, $"{before} {target.userStructure.internal_unit_hit_points} {potion.areaCount} {potion.projectileRadius} {potion.layerTarget} {potion.damageToTarget} {target.Transform.Position} {potion.Transform.Position} {(potion.areaCount > 0 ? potion.areaTarget[0].Owner.Name : "")}");
    }
}
