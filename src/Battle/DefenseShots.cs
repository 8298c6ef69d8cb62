using System.Numerics;
using Engine;
using Game.Model;
using Game.Village.Structures;

namespace Game.Combat;

/// <summary>
/// The defenses' side of a battle: it arms every defense of the defender's village and keeps the
/// defense shots, one pool per structure type, so that firing makes no garbage once the pools are full.
/// </summary>
public sealed class DefenseShots : BattleComponent
{
    /// <summary>The hero whose stats the defender's altar fires with (1-based in the hero catalogue).</summary>
    public int altarHeroId = 1;

    public BattleField? battle;

    /// <summary>The fort that has a unit standing on it, and the unit type shown there.</summary>
    public const int FortWithFigure = 17;

    public int figureArmyId = 2;

    /// <summary>Every defense shot of the battle, on its way or waiting in a pool.</summary>
    public readonly List<ProjectileScript> shots = new();

    /// <summary>The armed defenses, in spawning order.</summary>
    public readonly List<TowerFieldOfView> towers = new();

    /// <summary>How many recent splashes are kept for the view.</summary>
    public const int MaxSplashes = 32;

    /// <summary>Where splash shots landed lately: point, world radius and the battle second, for the view.</summary>
    public readonly List<(Vector3 Point, float Radius, float Time)> splashes = new(MaxSplashes);

    private readonly Dictionary<int, Stack<ProjectileScript>> _pools = new();

    /// <summary>The battle's defense side, made on first use.</summary>
    public static DefenseShots Of(BattleField battle)
    {
        var shots = battle.Owner.GetComponent<DefenseShots>();
        if (shots == null)
        {
            shots = battle.Owner.AddComponent<DefenseShots>();
            shots.battle = battle;
        }

        return shots;
    }

    /// <summary>Gives every standing defense of the village (walls aside) its field of view for this battle.</summary>
    public void Arm()
    {
        var registry = battle?.structureManager;
        if (registry == null)
        {
            return;
        }

        foreach (var s in registry.listEnemyStructureComponent)
        {
            var id = s.userStructure?.idbuildings ?? 0;
            if (battle!.InfoOf(id)?.structuretype != StructureType.Defense || registry.IsWall(id))
            {
                continue;
            }

            var view = s.Owner.GetComponent<TowerFieldOfView>() ?? s.Owner.AddComponent<TowerFieldOfView>();
            view.SetUpForBattle(battle);
            towers.Add(view);
            if (id == FortWithFigure && s.Owner.GetComponentInChildren<AlleriaFortMengawasi>() == null)
            {
                // after the picture and before the health bar, which stays the last child
                var holder = new SceneObject(Runtime, "Figure", s.Owner) { SiblingIndex = 1 };
                holder.Transform.LocalPosition = new Vector3(0, TowerFieldOfView.TallMuzzle, 0);
                var figure = holder.AddComponent<AlleriaFortMengawasi>();
                figure.parentObject = s.Owner;
                figure.idArmy = figureArmyId;
                figure.towerFieldOfView = view;
            }
        }
    }

    /// <summary>A waiting shot of the template's kind, or a new one, placed at a point.</summary>
    public ProjectileScript Take(ShotTemplate template, Vector3 at)
    {
        ProjectileScript shot;
        if (_pools.TryGetValue(template.structure, out var pool) && pool.Count > 0)
        {
            shot = pool.Pop();
        }
        else
        {
            shot = Make(template);
        }

        shot.Transform.Position = at;
        shot.Transform.Rotation = Quaternion.Identity;
        shot.setProjectileMove = template.move;
        shot.projectileSpeed = template.projectileSpeed;
        shot.spotResolution = template.spotResolution;
        shot.angle = template.angle;
        shot.indexMove = 0;
        return shot;
    }

    private ProjectileScript Make(ShotTemplate template)
    {
        var obj = new SceneObject(Runtime, "Projectile_id" + template.structure, Owner);
        var shot = obj.AddComponent<ProjectileScript>();
        shot.battle = battle;
        shot.idBuilding = template.structure;
        if (template.laser)
        {
            var beam = new SceneObject(Runtime, "Laser", obj);
            var line = beam.AddComponent<LineRenderer>();
            line.Width = 3f;
            line.Color = new Color(1f, 0.35f, 0.3f);
            line.Enabled = false;
            var laser = beam.AddComponent<LaserScript>();
            laser.lR = line;
            laser.speed = ShotTemplates.Default.laserSpeed;
            shot.laser = laser;
        }

        shots.Add(shot);
        return shot;
    }

    internal void Return(ProjectileScript shot)
    {
        // a waiting shot stays active without a target: switching objects on and off costs more
        if (!_pools.TryGetValue(shot.idBuilding, out var pool))
        {
            pool = new Stack<ProjectileScript>();
            _pools[shot.idBuilding] = pool;
        }

        pool.Push(shot);
    }

    /// <summary>Notes a splash for the view; the list keeps the last few.</summary>
    public void Splashed(Vector3 point, float radius)
    {
        if (splashes.Count >= MaxSplashes)
        {
            splashes.RemoveAt(0);
        }

        splashes.Add((point, radius, battle?.battleTime ?? 0));
    }
}
