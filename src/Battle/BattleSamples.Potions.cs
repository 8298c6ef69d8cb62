using Game.Model;

namespace Game.Combat;

public static partial class BattleSamples
{
    public const int DamagePotion = 1;
    public const int HealPotion = 2;
    public const int BuffPotion = 3;

    /// <summary>One potion type with the same row at each of three levels.</summary>
    public static ArmyDetail Potion(int noUrut, int radius, int durasi, int damage = 0, int heal = 0, int attackSpeed = 0, int movementSpeed = 0)
    {
        var rows = new List<InfoArmyData>();
        for (var l = 1; l <= 3; l++)
        {
            rows.Add(new InfoArmyData { level = l, radius = radius, durasi = durasi, damage = damage * l, heal = heal * l, attack_speed = attackSpeed, movement_speed = movementSpeed });
        }

        return new ArmyDetail { armyName = $"Potion{noUrut}", no_urut = noUrut, infoarmydata = rows };
    }

    /// <summary>A damage potion against structures, a heal potion and a buff potion, in catalogue order.</summary>
    public static ArmyListStore Potions() => new()
    {
        armyList =
        [
            Potion(DamagePotion, radius: 8, durasi: 3, damage: 150),
            Potion(HealPotion, radius: 10, durasi: 5, heal: 40),
            Potion(BuffPotion, radius: 10, durasi: 5, attackSpeed: 2, movementSpeed: 10),
        ],
    };
}
