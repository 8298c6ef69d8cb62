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

    /// <summary>Structure types 1 to 32: footprint 3 (castle 4, walls 1), 400 hit points a level (walls 300).</summary>
    public static StructureListStore Structures(int levels = 3)
    {
        var list = new List<StructureDetail>();
        for (var id = 1; id <= 32; id++)
        {
            var wall = id == StructureKinds.Wall;
            var rows = new List<InfoStructureData>();
            for (var l = 1; l <= levels; l++)
            {
                rows.Add(new InfoStructureData { hit_points = (wall ? 300 : 400) * l });
            }

            list.Add(new StructureDetail
            {
                structureName = $"Structure{id}",
                listInfoStructureData = new ListInfoStructureData
                {
                    structureId = id,
                    structureName = $"Structure{id}",
                    grass = wall ? 1 : id == StructureKinds.Castle ? 4 : 3,
                    structuretype = id == 20 ? StructureType.Decoration : id is 16 or 17 ? StructureType.Defense : StructureType.Resource,
                    infoStructureData = rows,
                },
            });
        }

        return new StructureListStore { structureList = list };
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
            yield return At(StructureKinds.Wall, x, lo - 1, level);
            yield return At(StructureKinds.Wall, x, hi + 1, level);
        }

        for (var z = lo; z <= hi; z++)
        {
            yield return At(StructureKinds.Wall, lo - 1, z, level);
            yield return At(StructureKinds.Wall, hi + 1, z, level);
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
        list.Add(At(StructureKinds.Castle, mid - 2, mid - 2, level));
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
