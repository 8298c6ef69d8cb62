using System.Numerics;
using Engine;
using Game.Village.Structures;

namespace Game.Combat;

/// <summary>
/// A structure's battle state: its starting stock and hit points, its health bar while damaged,
/// and its death, which scores it, leaves a ruin and sends its attackers and neighbours searching.
/// </summary>
public sealed partial class NewStructureCheck
{
    /// <summary>The units whose current target this is; null until the first registers.</summary>
    public List<ArmyComponent2>? armyComponent2List;

    // numbers the falls of all structures, each once
    private static int _falls;

    public StructureComponent? thisStructureComponent;
    public bool isDead;
    public int startingInternalGold;
    public int startingInternalMana;
    public int startingInternalDarkMana;
    public int startingInternalHitPoint;

    /// <summary>The structure's place at the units' height, taken when the battle's village was spawned.</summary>
    public Vector3 position;

    /// <summary>The battle this structure belongs to.</summary>
    public BattleField? battle;

    protected override void OnCreate() => thisStructureComponent = Owner.GetComponent<StructureComponent>();

    /// <summary>Takes the stock and hit points at the start of the attack; loot shares are measured against them.</summary>
    public void Init()
    {
        thisStructureComponent ??= Owner.GetComponent<StructureComponent>();
        var record = thisStructureComponent?.userStructure;
        if (record == null)
        {
            return;
        }

        startingInternalGold = record.internal_coin_store_capacity;
        startingInternalMana = record.internal_mana_store_capacity;
        startingInternalDarkMana = record.internal_dark_mana_store_capacity;
        startingInternalHitPoint = record.internal_unit_hit_points;
        var p = Transform.Position;
        position = new Vector3(p.X, BattleField.distFromGround, p.Z);
    }

    protected override void OnUpdate()
    {
        var record = thisStructureComponent?.userStructure;
        if (barHealthParent == null || record == null)
        {
            return;
        }

        var current = record.internal_unit_hit_points;
        if (current < startingInternalHitPoint && startingInternalHitPoint > 0)
        {
            if (!barHealthParent.ActiveSelf)
            {
                barHealthParent.SetActive(true);
            }

            if (barHealthOrigin != null)
            {
                barHealthOrigin.Transform.LocalScale = new Vector3(Math.Max(0, current) / (float)startingInternalHitPoint, 1, 1);
            }
        }
        else if (barHealthParent.ActiveSelf)
        {
            barHealthParent.SetActive(false);
        }
    }

    /// <summary>The hit every unit attack follows: hit points down, loot, death at 0 or below.</summary>
    public static void Hit(StructureComponent target, int damage)
    {
        var record = target.userStructure;
        if (record == null)
        {
            return;
        }

        record.internal_unit_hit_points -= damage;
        var check = target.Owner.GetComponent<NewStructureCheck>();
        check?.battle?.CollectResource(target, damage);
        if (record.internal_unit_hit_points <= 0)
        {
            check?.MakeStructureDead();
        }
    }

    /// <summary>Turns the structure into a ruin once; its attackers and the units near it choose again.</summary>
    public void MakeStructureDead()
    {
        if (isDead)
        {
            return;
        }

        isDead = true;
        if (battle != null)
        {
            battle.structuresFallen++;
        }

        var record = thisStructureComponent?.userStructure;
        var id = record?.idbuildings ?? 0;
        battle?.UpdateDestroyedPercentage(id);

        // the attackers are marked with this fall's own number, so that the units around are told
        // apart from them without a search of the list for each
        var attackers = armyComponent2List;
        var fall = Interlocked.Increment(ref _falls);
        if (attackers != null)
        {
            foreach (var a in attackers)
            {
                a.fallMark = fall;
            }
        }

        // the attackers choose again at once; their list stays with the ruin, emptied
        var scratch = battle?.UnitScratch ?? new List<ArmyComponent2>();
        if (attackers is { Count: > 0 })
        {
            scratch.Clear();
            scratch.AddRange(attackers);
            attackers.Clear();
            var host = (Component?)battle ?? this;
            if (!host.IsDestroyed && host.Owner.ActiveInHierarchy)
            {
                foreach (var unit in scratch)
                {
                    if (!unit.isDead)
                    {
                        unit.StartSearch();
                    }
                }
            }
        }

        var found = battle?.QueryBuffer ?? new Collider[512];
        var n = Physics.OverlapSphere(position, 50f, found, BattleField.ArmyMask);
        for (var i = 0; i < n; i++)
        {
            var unit = found[i].Owner.Parent?.GetComponent<ArmyComponent2>();
            if (unit != null && !unit.isDead && (attackers == null || unit.fallMark != fall))
            {
                unit.StartSearch();
            }
        }

        n = Physics.OverlapSphere(position, 50f, found, BattleField.BuildingMask);
        for (var i = 0; i < n; i++)
        {
            var other = found[i].Owner.GetComponent<NewStructureCheck>();
            var otherRecord = other?.thisStructureComponent?.userStructure;
            if (other == null || other == this || otherRecord == null || other.armyComponent2List == null
                || battle?.structureManager?.IsWall(otherRecord.idbuildings) != true || otherRecord.internal_unit_hit_points <= 0)
            {
                continue;
            }

            // the list changes as its units leave it
            scratch.Clear();
            scratch.AddRange(other.armyComponent2List);
            foreach (var unit in scratch)
            {
                unit.StartSearch();
            }
        }

        var box = Owner.GetComponent<BoxCollider>();
        if (box != null && battle?.structureManager?.IsWall(id) == true)
        {
            box.Enabled = false;
        }

        if (battle?.destroyEffect?.Invoke() is { } effect)
        {
            effect.SetParent(battle.effectParent ?? battle.Owner);
            effect.Transform.Position = Transform.Position + new Vector3(0, 10, 0);
        }

        if (Owner.ChildCount > 0)
        {
            var picture = Owner.GetChild(0);
            if (picture.GetComponent<SpriteRenderer>() is { } sprite)
            {
                sprite.Sprite = battle?.destroyRuin ?? sprite.Sprite;
                sprite.SortingOrder = -1;
            }

            picture.Transform.LocalScale *= 0.5f;
            picture.Transform.LocalPosition += new Vector3(-8, 0, -6);
            for (var i = 0; i < picture.ChildCount; i++)
            {
                picture.GetChild(i).SetActive(false);
            }
        }

        if (Owner.GetComponent<NavObstacle>() is { } obstacle)
        {
            obstacle.Enabled = false;
        }

        Enabled = false;
        if (box != null)
        {
            box.Enabled = false;
        }

        if (Owner.ChildCount > 0)
        {
            Owner.GetChild(Owner.ChildCount - 1).SetActive(false);
        }
    }
}
