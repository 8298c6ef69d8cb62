using System.Numerics;
using Engine;

namespace Game.Combat;

public sealed partial class BattleField
{
    /// <summary>Minions summoned so far, alive or dead, in summoning order.</summary>
    public List<ArmyComponent2> minionList = new();

    /// <summary>
    /// The catalogue number of the type a level's <c>armyasprojectileid</c> names: that value is the
    /// summoned type's <c>armyId</c>, as the loader reads it for the template; a catalogue without such an
    /// id takes the value as the catalogue number itself.
    /// </summary>
    public int MinionNumberOf(int armyasprojectileid)
    {
        var list = armyListStore?.armyList;
        if (list != null)
        {
            foreach (var type in list)
            {
                if (type != null && type.armyId == armyasprojectileid && type.armyId != 0)
                {
                    return type.no_urut;
                }
            }
        }

        return armyasprojectileid;
    }

    /// <summary>Makes the summon effect a summoner's cast places where it arrives; none headless.</summary>
    public Func<SceneObject>? summonEffect;

    /// <summary>
    /// The cast that goes with a summoning: towards the summoner's target, carrying the summon
    /// effect's rider. Only a drawn battle has an effect to place, so only it casts.
    /// </summary>
    public SummonerShot? CastSummon(ArmyComponent2 summoner)
    {
        if (summonEffect == null || summoner.nearestStructureComp is not { } target)
        {
            return null;
        }

        var obj = new SceneObject(Runtime, "Projectile_" + (summoner.nomorUrut - 1) + "_Summon");
        projectileGoList.Add(obj);
        var shot = obj.AddComponent<SummonerShot>();
        shot.Begin(summoner.Transform.Position, ArmyComponent2.PlaceOf(target));
        var rider = obj.AddComponent<ProjectileSummonerMinion>();
        rider.thisProjectileArmy = shot;
        rider.projectileSummonerAsapTemplate = summonEffect;
        return shot;
    }

    /// <summary>
    /// A summoner's minion, at its place with its target: not one of the deployed units, so healers
    /// pass it by and its death does not count towards the battle's end.
    /// </summary>
    public ArmyComponent2 SpawnMinion(ArmyComponent2 summoner, int nomorUrut)
    {
        var type = ArmyTypeOf(summoner.nomorUrut, summoner.isHero);
        var minion = NewFighter<ArmyComponent2>("Projectile_" + (summoner.nomorUrut - 1) + "_" + (type?.armyName ?? string.Empty), summoner.Transform.Position, out var bar);
        var obj = minion.Owner;
        minion.nomorUrut = nomorUrut;
        minion.level = summoner.level;
        var rows = ArmyTypeOf(nomorUrut, false)?.infoarmydata;
        var k = summoner.level - 1;
        minion.hitPoint = rows != null && k >= 0 && k < rows.Count ? rows[k].hit_points : 1;

        // the minion's animation set is the one the summoner's level names
        var summonerRows = type?.infoarmydata;
        var x = summonerRows != null && k >= 0 && k < summonerRows.Count ? summonerRows[k].animator_level : 0;
        minion.SetAnimation(AnimationOf(ArmyTypeOf(nomorUrut, false), x));
        minion.isMinion = true;
        minion.isHero = false;
        minion.minionArmyComponent2 = summoner;
        minion.nearestStructureComp = summoner.nearestStructureComp;
        bar.SetActive(false);
        projectileGoList.Add(obj);
        minionList.Add(minion);
        return minion;
    }
}
