/*
 * Extends the four-kind catalogue with three support kinds, each built by Unit and then patched
 * where Unit's defaults don't fit.
 */
using Game.Model;

namespace Game.Combat;

public static partial class BattleSamples
{
    public const int Healer = 5;
    public const int Summoner = 6;
    public const int Minion = 7;

    /// <summary>The four fighting kinds, then a healer, a summoner and the minion it calls up.</summary>
    public static ArmyListStore AllArmies()
    {
        var store = Armies();
        // Unit multiplies the negative damage by level, giving -30, -60 and -90.
        var healer = Unit(Healer, ArmyMovementTypeEnum.Normal, ArmyAttackTypeEnum.Support, 1, 24, -30, 200);
        foreach (var row in healer.infoarmydata!)
        {
            row.radius = 40;
        }

        var summoner = Unit(Summoner, ArmyMovementTypeEnum.Normal, ArmyAttackTypeEnum.Range, 4, 20, 10, 200);
        foreach (var row in summoner.infoarmydata!)
        {
            // Unit sets this true for Range attackers, so every level row needs resetting.
            row.isuseprojectile = false;
            row.armyasprojectileid = 70 + Minion;
        }

        var minion = Unit(Minion, ArmyMovementTypeEnum.Normal, ArmyAttackTypeEnum.Mele, 0, 30, 15, 60);
        // Must match the summoner rows' armyasprojectileid, 77; Unit leaves armyId unset.
        minion.armyId = 70 + Minion;
        store.armyList!.AddRange([healer, summoner, minion]);
        return store;
    }
}
