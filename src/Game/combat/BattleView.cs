using System.Numerics;
using Engine;
using Game.Art;
using Game.Model;
using Game.Village.Structures;

namespace Game.Combat;

/// <summary>
/// The battle's pictures: each unit as a figure turned to one of its four facings, striking when it
/// hits, health bars of hurt units and structures, and ruins where structures fell. It only reads
/// the battle; the same battle runs with or without it.
/// </summary>
public sealed class BattleView : Component
{
    public const float FigureSize = 18f;

    public BattleField? battle;

    private readonly Dictionary<int, Sprite[]> _figures = new();
    private readonly HashSet<StructureComponent> _drawn = new();
    private Sprite? _ruin;
    private Sprite? _barBack;
    private Sprite? _barUnit;
    private Sprite? _barStructure;

    /// <summary>
    /// The sprite a facing index shows and whether it is mirrored. The camera looks towards +x+z: a unit
    /// going up the screen (0 towards +x, 1 towards +z) turns its back, one coming down (2 towards -z,
    /// 3 towards -x) faces the viewer; the right-hand facings are the left-hand ones mirrored.
    /// </summary>
    public static (int Picture, bool Mirror) Facing(int index) => index switch
    {
        0 => (1, true),
        1 => (1, false),
        2 => (0, true),
        3 => (0, false),
        _ => (0, false),
    };

    protected override void OnStart()
    {
        var art = new GameArt();
        _ruin = new Sprite("Battle/Ruin", 128, 128, () => art.BattleRuin());
        _barBack = new Sprite("Battle/BarBack", 32, 8, () => art.BattleBar(new Color(0.16f, 0.12f, 0.12f)));
        _barUnit = new Sprite("Battle/BarUnit", 32, 8, () => art.BattleBar(new Color(0.35f, 0.86f, 0.35f)));
        _barStructure = new Sprite("Battle/BarStructure", 32, 8, () => art.BattleBar(new Color(0.94f, 0.78f, 0.24f)));
        if (battle != null)
        {
            battle.destroyRuin = _ruin;
        }
    }

    protected override void OnLateUpdate()
    {
        if (battle == null)
        {
            return;
        }

        foreach (var obj in battle.armyGoList)
        {
            Dress(obj.GetComponent<ArmyComponent2>());
        }

        // summoned minions fight beside the units, outside their list
        foreach (var minion in battle.minionList)
        {
            if (!minion.isDead)
            {
                Dress(minion);
            }
        }

        var registry = battle.structureManager;
        if (registry == null)
        {
            return;
        }

        foreach (var s in registry.listEnemyStructureComponent)
        {
            DressStructure(s);
        }

        foreach (var s in registry.listEnemyWallStructureComp)
        {
            DressStructure(s);
        }
    }

    private void Dress(ArmyComponent2? unit)
    {
        var obj = unit?.Owner;
        if (unit == null || obj == null || obj.ChildCount < 3)
        {
            return;
        }

        var model = obj.GetChild(1).GetComponent<SpriteRenderer>();
        if (model != null)
        {
            if (unit.animatorThis is { clip: not null } animator)
            {
                // the clip playing, in its direction, at its frame
                var (picture, mirror) = Facing(animator.direction);
                model.Sprite = FrameOf(unit, picture == 1, animator.group, animator.variant, animator.Frame);
                model.FlipX = mirror;
                model.Size = new Vector2(FigureSize, FigureSize);
            }
            else
            {
                var (picture, mirror) = Facing(unit.walkDirection);
                model.Sprite = FiguresOf(unit)[picture];
                model.FlipX = mirror;
                model.Size = new Vector2(FigureSize, FigureSize) * (unit.hitThisFrame ? 1.15f : 1f);
            }
        }

        DressBar(obj.GetChild(2), _barUnit, FigureSize);
    }

    private void DressStructure(StructureComponent s)
    {
        if (_drawn.Add(s) && s.Owner.ChildCount > 1)
        {
            DressBar(s.Owner.GetChild(s.Owner.ChildCount - 1), _barStructure, battle!.GrassOf(s) * battle.cellWidth);
        }
    }

    // a bar's back and fill get their pictures once; the fill's x scale is the health left
    private void DressBar(SceneObject bar, Sprite? fill, float width)
    {
        if (bar.ChildCount < 2 || bar.GetChild(1).GetComponent<SpriteRenderer>() != null)
        {
            return;
        }

        bar.Transform.LocalPosition = new Vector3(0, 1, width * 0.6f);
        var back = bar.GetChild(0).AddComponent<SpriteRenderer>();
        back.Sprite = _barBack;
        back.Size = new Vector2(width, width / 8);
        var front = bar.GetChild(1).AddComponent<SpriteRenderer>();
        front.Sprite = fill;
        front.Size = new Vector2(width, width / 8);
        front.Pivot = new Vector2(0, 0.5f);
        front.SortingOrder = 1;
    }

    // one frame of a unit type's clip, drawn on first use
    private readonly Dictionary<(int Type, bool Back, int Group, int Variant, int Frame), Sprite> _frames = new();

    private Sprite FrameOf(ArmyComponent2 unit, bool back, int group, int variant, int frame)
    {
        var key = (unit.nomorUrut, back, group, variant, frame);
        return _frames.TryGetValue(key, out var sprite) ? sprite : NewFrame(unit, key);
    }

    // apart from the lookup for the same reason as the figures below
    private Sprite NewFrame(ArmyComponent2 unit, (int Type, bool Back, int Group, int Variant, int Frame) key)
    {
        var (_, back, group, variant, frame) = key;
        var look = LookOf(unit);
        var art = new GameArt();
        var pose = GameArt.ClipPose(group, variant, frame);
        var name = string.Create(System.Globalization.CultureInfo.InvariantCulture, $"Battle/Figure{unit.nomorUrut}/{group}_{variant}_{frame}{(back ? "Back" : "Front")}");
        var sprite = new Sprite(name, 128, 128, () => art.BattleFigure(look, back, pose));
        _frames[key] = sprite;
        return sprite;
    }

    private UnitLook LookOf(ArmyComponent2 unit)
    {
        var type = battle!.ArmyTypeOf(unit.nomorUrut, unit.isHero);
        var dark = type?.master_camp is ArmyMasterCamp.dark_training_camp;
        return new UnitLook(unit.armyAttackTypeEnum, unit.armyMovementTypeEnum, dark, false, (type?.population_cost ?? 0) >= 5, type?.armyId ?? unit.nomorUrut);
    }

    private Sprite[] FiguresOf(ArmyComponent2 unit)
    {
        // heroes and units are numbered apart
        var key = unit.isHero ? -unit.nomorUrut : unit.nomorUrut;
        return _figures.TryGetValue(key, out var pair) ? pair : NewFigures(unit, key);
    }

    // apart from the lookup: the pictures' drawings capture its locals, and a method that holds
    // captured locals makes their closure on every call, the hits included
    private Sprite[] NewFigures(ArmyComponent2 unit, int key)
    {
        var look = LookOf(unit);
        var art = new GameArt();
        var name = (unit.isHero ? "Battle/HeroFigure" : "Battle/Figure") + unit.nomorUrut;

        // a hero wears the caped figure it has at home, so it stands out among the troops
        Sprite[] pair = unit.isHero
            ? [new Sprite(name + "Front", GameArt.HeroSize, GameArt.HeroSize, () => GameArt.Hero(HeroFacing.FrontRight)), new Sprite(name + "Back", GameArt.HeroSize, GameArt.HeroSize, () => GameArt.Hero(HeroFacing.BackRight))]
            : [new Sprite(name + "Front", 128, 128, () => art.BattleFigure(look, false)), new Sprite(name + "Back", 128, 128, () => art.BattleFigure(look, true))];
        _figures[key] = pair;
        return pair;
    }
}
