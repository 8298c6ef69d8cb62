using System.Numerics;
using Engine;
using Game.Art;
using Game.Combat;
using Game.Core;
using Game.Model;
using Game.Village.Structures;
using Color = Engine.Color;

namespace Game.Tutorial;

/// <summary>
/// The goblin raid's fight in the home village: a small battle of its own, with the goblins as its
/// units, the goblins' target as its one enemy structure and the village's defenses armed for it.
/// The village's own records are lent, not changed: when the raid is over the defenses go back to
/// showing their circles, the target has its hit points back and the raid's objects are gone.
/// </summary>
public sealed class GoblinRaid : Component
{
    public const string ObjectName = "GoblinRaid";

    /// <summary>The goblins' own hit points: the howitzer's shots fell each in a few seconds.</summary>
    public const int GoblinHitPoints = 40;

    /// <summary>The goblins fight as this army type, at level 1 (its number in the army master).</summary>
    public const int GoblinArmyType = EnemyTutorial.SpeedArmyIndex + 1;

    /// <summary>A raid the village cannot fight off ends after this long: the goblins left fall.</summary>
    public const float LongestRaid = 60f;

    public const float ShotSize = 7f;

    public BattleField? battle;
    public DefenseShots? defenses;

    /// <summary>The goblins of the raid, alive or dead.</summary>
    public readonly List<EnemyTutorial> goblins = new();

    /// <summary>The structures lent to the raid: the battle state each had before and its hit points.</summary>
    private readonly List<(StructureComponent Structure, NewStructureCheck? Before, int HitPoints)> _lent = new();

    private readonly List<SpriteRenderer> _shotLooks = new();
    private Sprite? _shotSprite;
    private bool _over;

    /// <summary>The raid a goblin belongs to: the one under the goblin's parent, made by the first goblin.</summary>
    public static void Join(EnemyTutorial goblin)
    {
        var parent = goblin.Owner.Parent;
        var holder = parent?.FindChild(ObjectName);
        var raid = holder?.GetComponent<GoblinRaid>();
        if (raid == null || raid._over)
        {
            raid = new SceneObject(goblin.Runtime, ObjectName, parent).AddComponent<GoblinRaid>();
            raid.Arm();
        }

        raid.Take(goblin);
    }

    /// <summary>The raid's battle and the village's defenses standing by for it; nothing else of the village changes.</summary>
    private void Arm()
    {
        var gm = GameManager._instance;
        battle = AddComponent<BattleField>();
        battle.structureListStore = gm?.structureListStore;
        battle.armyListStore = gm?.armyListStore;
        battle.structureManager = AddComponent<StructureManager>();

        // the raid runs in the quest state: its goblins choose only among what the raid lends them
        battle.homeVillage = gm?.gameState == GameManager.GameState.isWorldMap;
        battle.longestBattle = float.MaxValue;
        battle.unitFellUnder = (hitPoint, parent) => GameManager._instance?.SystemPhantomAttack(hitPoint, parent);
        defenses = DefenseShots.Of(battle);
        var art = new GameArt();
        _shotSprite = new Sprite("Battle/ShotSingle", 32, 32, () => art.BattleShot(new Color(0.25f, 0.25f, 0.28f)));

        foreach (var s in gm?.structureManager?.listStructureComponent ?? [])
        {
            var id = s.userStructure?.idbuildings ?? 0;
            if (s.Owner.ActiveInHierarchy && battle.InfoOf(id)?.structuretype == StructureType.Defense
                && !StructureKinds.Is(id, StructureRole.Wall) && s.Owner.GetComponent<TowerFieldOfView>() is { } view)
            {
                Lend(s);
                view.SetUpForBattle(battle);
                defenses.towers.Add(view);
            }
        }
    }

    // a stand-in battle state on the raid's own object: at the units' height, as a battle spawns it
    private NewStructureCheck Lend(StructureComponent s)
    {
        foreach (var (structure, _, _) in _lent)
        {
            if (structure == s)
            {
                return s.battleCheck!;
            }
        }

        var check = new SceneObject(Runtime, "Lent " + s.Owner.Name, Owner).AddComponent<NewStructureCheck>();
        check.battle = battle;
        var p = s.Transform.Position;
        check.position = new Vector3(p.X, BattleField.distFromGround, p.Z);
        _lent.Add((s, s.battleCheck, s.userStructure?.internal_unit_hit_points ?? 0));
        s.battleCheck = check;
        return check;
    }

    private void Take(EnemyTutorial goblin)
    {
        goblins.Add(goblin);
        var unit = goblin.bodyScript!;
        unit.battle = battle;
        unit.nomorUrut = GoblinArmyType;
        unit.level = 1;
        unit.hitPoint = GoblinHitPoints;
        unit.attackDelayMultiplier = ShotTemplates.Default.AttackDelayMultiplier(hero: false);
        battle!.armyGoList.Add(unit.Owner);
        battle.totalArmyAndHeroStillAlive++;

        // the goblin's target is the raid's one enemy structure; without a howitzer the nearest structure
        goblin.target ??= NearestStructure(goblin.Transform.Position)?.Transform;
        var targetStructure = goblin.target?.Owner.GetComponent<StructureComponent>();
        if (targetStructure != null && !battle.structureManager!.listEnemyStructureComponent.Contains(targetStructure))
        {
            Lend(targetStructure);
            battle.structureManager.listEnemyStructureComponent.Add(targetStructure);
        }
    }

    private static StructureComponent? NearestStructure(Vector3 from)
    {
        StructureComponent? nearest = null;
        var best = float.PositiveInfinity;
        foreach (var s in GameManager._instance?.structureManager?.listStructureComponent ?? [])
        {
            var id = s.userStructure?.idbuildings ?? 0;
            if (!s.Owner.ActiveInHierarchy || StructureKinds.Is(id, StructureRole.Wall))
            {
                continue;
            }

            var d = Vector3.DistanceSquared(s.Transform.Position, from);
            if (d < best)
            {
                best = d;
                nearest = s;
            }
        }

        return nearest;
    }

    protected override void OnUpdate()
    {
        if (_over)
        {
            return;
        }

        var alive = false;
        foreach (var goblin in goblins)
        {
            if (goblin is { IsDestroyed: false, bodyScript: { isDead: false } unit })
            {
                alive = true;

                // a raid the village cannot end: its goblins fall as units do, and are counted
                if (battle!.battleTime >= LongestRaid)
                {
                    unit.hitPoint = -1;
                }
            }
        }

        if (!alive || GameManager._instance?.gameState != GameManager.GameState.isQuest)
        {
            StandDown();
        }
    }

    protected override void OnLateUpdate()
    {
        if (defenses == null)
        {
            return;
        }

        var shots = defenses.shots;
        for (var i = 0; i < shots.Count; i++)
        {
            if (i == _shotLooks.Count)
            {
                var look = new SceneObject(Runtime, "Look", shots[i].Owner).AddComponent<SpriteRenderer>();
                look.Sprite = _shotSprite;
                look.Size = new Vector2(ShotSize, ShotSize);
                look.SortingOrder = 30;
                _shotLooks.Add(look);
            }

            if (_shotLooks[i].Enabled != shots[i].isFlying)
            {
                _shotLooks[i].Enabled = shots[i].isFlying;
            }
        }
    }

    /// <summary>The end of the raid: the defenses and the lent structures as they were, the raid's objects gone.</summary>
    public void StandDown()
    {
        if (_over)
        {
            return;
        }

        _over = true;
        foreach (var tower in defenses?.towers ?? [])
        {
            tower.StandDown();
            tower.SetDrawRadiusRange();
        }

        foreach (var (structure, before, hitPoints) in _lent)
        {
            structure.battleCheck = before;
            if (structure.userStructure is { } record)
            {
                record.internal_unit_hit_points = hitPoints;
            }
        }

        _lent.Clear();
        foreach (var goblin in goblins)
        {
            if (!goblin.IsDestroyed && !goblin.Owner.IsDestroyed)
            {
                goblin.Owner.Destroy();
            }
        }

        Owner.Destroy();
    }
}
