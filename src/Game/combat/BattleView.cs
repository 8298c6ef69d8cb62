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

    /// <summary>The sprite a facing index shows and whether it is mirrored: 0 and 1 face the viewer, 2 and 3 turn away.</summary>
    public static (int Picture, bool Mirror) Facing(int index) => index switch
    {
        0 => (0, false),
        1 => (0, true),
        2 => (1, false),
        3 => (1, true),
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
            var unit = obj.GetComponent<ArmyComponent2>();
            if (unit == null || obj.ChildCount < 3)
            {
                continue;
            }

            var model = obj.GetChild(1).GetComponent<SpriteRenderer>();
            if (model != null)
            {
                var (picture, mirror) = Facing(unit.walkDirection);
                model.Sprite = FiguresOf(unit)[picture];
                model.FlipX = mirror;
                model.Size = new Vector2(FigureSize, FigureSize) * (unit.hitThisFrame ? 1.15f : 1f);
            }

            DressBar(obj.GetChild(2), _barUnit, FigureSize);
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
        var type = battle!.ArmyTypeOf(unit.nomorUrut, unit.isHero);
        var dark = type?.master_camp is ArmyMasterCamp.dark_training_camp;
        var look = new UnitLook(unit.armyAttackTypeEnum, unit.armyMovementTypeEnum, dark, false, (type?.population_cost ?? 0) >= 5, type?.armyId ?? unit.nomorUrut);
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
