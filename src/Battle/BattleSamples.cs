using System.Numerics;
using Game.Model;

namespace Game.Combat;

/// <summary>
/// Generated master data and villages for headless battles: a table of structure types with
/// plain footprints and hit points, four unit kinds, and villages laid out ring by ring.
/// </summary>
public static partial class BattleSamples
{
    public const int Melee = 1;
    public const int Ranged = 2;
    public const int Flyer = 3;
    public const int Jumper = 4;

    /// <summary>
    /// Structure types 1 to 32: footprint 3 (castle 4, walls 1), 400 hit points a level (walls 300).
    /// Types 16 to 19 and 21 to 25 and the altar are defenses that fire back unless unarmed.
    /// </summary>
    public static StructureListStore Structures(int levels = 3, bool armed = true)
    {
        var list = new List<StructureDetail>();
        for (var id = 1; id <= 32; id++)
        {
            var wall = id == StructureIds.Wall;
            var rows = new List<InfoStructureData>();
            for (var l = 1; l <= levels; l++)
            {
                var row = new InfoStructureData { level = l, hit_points = (wall ? 300 : 400) * l };
                if (armed)
                {
                    Arm(row, id, l);
                }

                rows.Add(row);
            }

            list.Add(new StructureDetail
            {
                structureName = $"Structure{id}",
                listInfoStructureData = new ListInfoStructureData
                {
                    structureId = id,
                    structureName = $"Structure{id}",
                    grass = wall ? 1 : id == StructureIds.Castle ? 4 : 3,
                    structuretype = id == 20 ? StructureType.Decoration : IsDefense(id) ? StructureType.Defense : StructureType.Resource,
                    infoStructureData = rows,
                },
            });
        }

        return new StructureListStore { structureList = list };
    }

    private static bool IsDefense(int id) => id is (>= 16 and <= 25) and not 20 || id == StructureIds.Altar;

    /// <summary>A defense's level: cannon, archers, mortar, air rockets, wind, bolt, lava, cross-bow, laser.</summary>
    private static void Arm(InfoStructureData row, int id, int level)
    {
        if (!IsDefense(id))
        {
            return;
        }

        (row.damage_id, row.target_id, row.attack_range, row.attack_speed, row.damage, row.damage_radius, row.push_strength) = id switch
        {
            16 => (DamageType.Single, TargetType.Ground, 9f, 0.8f, 10f + (4f * level), 0f, 0f),
            17 => (DamageType.Single, TargetType.Both, 10f, 0.5f, 6f + (2f * level), 0f, 0f),
            18 => (DamageType.Splash, TargetType.Ground, 12f, 3f, 30f + (8f * level), 3f, 0f),
            19 => (DamageType.Single, TargetType.Air, 10f, 1f, 40f + (10f * level), 0f, 0f),
            21 => (DamageType.Push, TargetType.Air, 8f, 2f, 0f, 0f, 2f),
            22 => (DamageType.Splash, TargetType.Both, 7f, 2f, 20f + (5f * level), 2f, 0f),
            23 => (DamageType.Splash, TargetType.Ground, 6f, 2f, 15f + (4f * level), 2f, 0f),
            24 => (DamageType.Single, TargetType.Both, 11f, 0.3f, 5f + (2f * level), 0f, 0f),
            25 => (DamageType.Single, TargetType.Both, 8f, 1.5f, 40f + (8f * level), 0f, 0f),
            _ => (DamageType.Single, TargetType.Both, 6f, 1f, 20f, 0f, 0f),
        };
    }

    /// <summary>One unit type.</summary>
    public static ArmyDetail Unit(int noUrut, ArmyMovementTypeEnum move, ArmyAttackTypeEnum attack, int range, int speed, int damage, int hitPoints, params int[] priorities)
    {
        var rows = new List<InfoArmyData>();
        for (var l = 1; l <= 3; l++)
        {
            rows.Add(new InfoArmyData { level = l, damage = damage * l, hit_points = hitPoints * l, isuseprojectile = attack == ArmyAttackTypeEnum.Range });
        }

        return new ArmyDetail
        {
            armyName = $"Unit{noUrut}",
            no_urut = noUrut,
            attack_speed = 1,
            attack_range = range,
            movement_speed = speed,
            master_ability = move,
            master_attack = attack,
            infoarmydata = rows,
            prioritylist = priorities.Length == 0 ? null : new PriorityTarget
            {
                listPriorityTarget = priorities.Select(p => new ListPriorityTarget { id_target_prioritas = p }).ToList(),
            },
        };
    }

    /// <summary>A melee walker, a ranged walker, a flyer and a jumper, in catalogue order.</summary>
    public static ArmyListStore Armies() => new()
    {
        armyList =
        [
            Unit(Melee, ArmyMovementTypeEnum.Normal, ArmyAttackTypeEnum.Mele, 0, 24, 40, 300),
            Unit(Ranged, ArmyMovementTypeEnum.Normal, ArmyAttackTypeEnum.Range, 3, 24, 25, 150),
            Unit(Flyer, ArmyMovementTypeEnum.Fly, ArmyAttackTypeEnum.Range, 2, 20, 30, 250),
            Unit(Jumper, ArmyMovementTypeEnum.Jump, ArmyAttackTypeEnum.Mele, 0, 26, 35, 250),
        ],
    };

    public static UserStructure At(int idbuildings, int x, int z, int level = 1) =>
        new() { idbuildings = idbuildings, structure_level = level, posisi_grid = [x, z], progress = 100, internal_coin_store_capacity = 100 };

    /// <summary>The wall pieces of a closed square ring whose inner side spans cells lo..hi.</summary>
    public static IEnumerable<UserStructure> WallRing(int lo, int hi, int level = 1)
    {
        for (var x = lo - 1; x <= hi + 1; x++)
        {
            yield return At(StructureIds.Wall, x, lo - 1, level);
            yield return At(StructureIds.Wall, x, hi + 1, level);
        }

        for (var z = lo; z <= hi; z++)
        {
            yield return At(StructureIds.Wall, lo - 1, z, level);
            yield return At(StructureIds.Wall, hi + 1, z, level);
        }
    }

    /// <summary>
    /// A village on a grid of the given side: the castle in the middle inside a wall ring, and
    /// rows of structures of the other types in the rest, leaving an open border to deploy on.
    /// </summary>
    public static List<UserStructure> Village(int gridCells, int level = 1, bool walls = true)
    {
        var list = new List<UserStructure>();
        var mid = gridCells / 2;
        list.Add(At(StructureIds.Castle, mid - 2, mid - 2, level));
        if (walls)
        {
            list.AddRange(WallRing(mid - 3, mid + 2, level));
        }

        var type = 2;
        for (var z = 4; z + 3 <= gridCells - 4; z += 4)
        {
            for (var x = 4; x + 3 <= gridCells - 4; x += 4)
            {
                var nearCastle = x + 3 > mid - 5 && x < mid + 5 && z + 3 > mid - 5 && z < mid + 5;
                if (nearCastle)
                {
                    continue;
                }

                list.Add(At(type, x, z, level));
                type = type % 15 + 2;
            }
        }

        return list;
    }

    /// <summary>
    /// A village of the level whose structures but walls and castle turn, every third in turn, into the
    /// given defenses, attacked from around its border by units of the four kinds and a hero (seed 31).
    /// </summary>
    public static BattlePlan DefendedAttack(int gridCells, int level, int units, params int[] defenses)
    {
        var village = Village(gridCells, level);
        var others = village.Where(r => r.idbuildings is not (StructureIds.Wall or StructureIds.Castle)).ToList();
        for (var i = 0; i < defenses.Length && i < others.Count; i++)
        {
            others[(i * 3) % others.Count].idbuildings = defenses[i];
        }

        var plan = new BattlePlan
        {
            structures = Structures(level),
            armies = Armies(),
            heroes = new ArmyListStore { armyList = [Unit(1, ArmyMovementTypeEnum.Normal, ArmyAttackTypeEnum.Mele, 0, 26, 60, 2500)] },
            village = village,
            deployments = Around(gridCells, units, Melee, Ranged, Flyer, Jumper),
            gridCells = gridCells,
            seed = 31,
        };
        plan.deployments.Add(new Deployment(1, 1, new Vector3(3 * BattleField.CellSize, 0, 14 * BattleField.CellSize), 0.2f) { hero = true });
        return plan;
    }

    /// <summary>Units spread along the village's open border, all in the first second.</summary>
    public static List<Deployment> Around(int gridCells, int count, params int[] kinds)
    {
        var list = new List<Deployment>();
        var lo = 1.5f * BattleField.CellSize;
        var hi = (gridCells - 1.5f) * BattleField.CellSize;
        var edge = hi - lo;
        for (var i = 0; i < count; i++)
        {
            var t = i * 4 * edge / count;
            var side = (int)(t / edge);
            var u = lo + (t - (side * edge));
            var p = side switch
            {
                0 => new Vector3(u, 0, lo),
                1 => new Vector3(hi, 0, u),
                2 => new Vector3(hi - (u - lo), 0, hi),
                _ => new Vector3(lo, 0, hi - (u - lo)),
            };
            list.Add(new Deployment(kinds[i % kinds.Length], 1 + (i % 2), p, (i % 10) * 0.1f));
        }

        return list;
    }
}
