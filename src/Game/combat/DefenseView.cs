/*
 * Draws the defense half of a battle every frame from what `DefenseShots` on the battle's object
 * holds: its shots, its recent splashes and its towers. `BattleViews.Attach` adds the component
 * and sets `battle`; until both that and a `DefenseShots` are there, a frame draws nothing.
 * `OnStart` makes the shared sprites, then `OnLateUpdate` runs three passes: shots, splashes,
 * towers. Renderers, barrels and figure pictures are made on first need and kept in dictionaries
 * or a list, so later frames only update them.
 */
using System.Numerics;
using Engine;
using Game.Art;
using Game.Model;

namespace Game.Combat;

/// <summary>
/// The defenses' side of the battle's pictures: shots in flight by their kind, the rings where
/// splashes land, each defense's barrel turned to its target and the figure swinging on its fort.
/// Beams draw themselves. It only reads the battle, like the unit view beside it.
/// </summary>
public sealed class DefenseView : Component
{
    public const float ShotSize = 7f;
    public const float SplashSeconds = 0.4f;
    public const float BarrelLength = 13f;
    public const float FigureSize = 14f;

    public BattleField? battle;

    /// <summary>
    /// A pool that grows to the largest number of splashes shown at once. A ring belongs to no
    /// particular splash: the slots are dealt out afresh each frame, so every visible property must
    /// be set again on each use.
    /// </summary>
    private readonly List<SpriteRenderer> _rings = new();
    private readonly Dictionary<ProjectileScript, SpriteRenderer> _looks = new();
    private readonly Dictionary<TowerFieldOfView, LineRenderer> _barrels = new();
    private readonly Dictionary<int, Sprite[]> _figures = new();
    /// <summary>
    /// A null value means the tower was searched and has no figure, which keeps the child search to
    /// once per tower.
    /// </summary>
    private readonly Dictionary<TowerFieldOfView, AlleriaFortMengawasi?> _fortFigures = new();
    private Sprite? _single;
    private Sprite? _splash;
    private Sprite? _push;
    private Sprite? _rocket;
    private Sprite? _ring;

    protected override void OnStart()
    {
        var art = new GameArt();
        _single = new Sprite("Battle/ShotSingle", 32, 32, () => art.BattleShot(new Color(0.25f, 0.25f, 0.28f)));
        _splash = new Sprite("Battle/ShotSplash", 32, 32, () => art.BattleShot(new Color(0.95f, 0.5f, 0.15f)));
        _push = new Sprite("Battle/ShotPush", 32, 32, () => art.BattleShot(new Color(0.7f, 0.9f, 1f, 0.8f)));
        _rocket = new Sprite("Battle/ShotRocket", 32, 32, () => art.BattleShot(new Color(0.9f, 0.2f, 0.2f)));
        _ring = new Sprite("Battle/SplashRing", 128, 128, () => art.SplashRing());
    }

    protected override void OnLateUpdate()
    {
        if (battle == null || battle.Owner.GetComponent<DefenseShots>() is not { } defenses)
        {
            return;
        }

        foreach (var shot in defenses.shots)
        {
            DressShot(shot);
        }

        DrawSplashes(defenses);
        foreach (var tower in defenses.towers)
        {
            DrawBarrel(tower);
        }
    }

    private void DressShot(ProjectileScript shot)
    {
        // The look is a child of the shot's own object, so it travels with it, and a shot that
        // flies again gets the same renderer back.
        if (!_looks.TryGetValue(shot, out var look))
        {
            look = new SceneObject(Runtime, "Look", shot.Owner).AddComponent<SpriteRenderer>();
            look.SortingOrder = 30;
            _looks[shot] = look;
        }

        // A shot in the scaling move gets no sprite here even while it flies.
        var shown = shot.isFlying && shot.setProjectileMove != ProjectileScript.ProjectileMove.scaling;
        if (look.Enabled != shown)
        {
            look.Enabled = shown;
        }

        if (!shown)
        {
            return;
        }

        var spray = shot.setProjectileMove == ProjectileScript.ProjectileMove.particleHit;
        // The first match wins, so the order matters: a rocketAir shot with Splash damage shows
        // the rocket, but one with Push damage shows the push picture.
        look.Sprite = spray || shot.damageType == DamageType.Push ? _push
            : shot.setProjectileMove == ProjectileScript.ProjectileMove.rocketAir ? _rocket
            : shot.damageType == DamageType.Splash ? _splash : _single;

        // a spray shows as a puff at the defense
        var size = spray ? ShotSize * 3f : ShotSize;
        look.Size = new Vector2(size, size);
    }

    private void DrawSplashes(DefenseShots defenses)
    {
        var now = battle!.battleTime;
        var used = 0;
        foreach (var (point, radius, time) in defenses.splashes)
        {
            // Age is measured on the battle's clock, the one the splash times are compared with,
            // so a ring's growth and fade follow battle time rather than frame count.
            var age = now - time;
            if (age < 0 || age > SplashSeconds || radius <= 0)
            {
                continue;
            }

            if (used == _rings.Count)
            {
                var ring = new SceneObject(Runtime, "Splash", Owner).AddComponent<SpriteRenderer>();
                ring.Sprite = _ring;
                ring.SortingOrder = 25;
                _rings.Add(ring);
            }

            var r = _rings[used++];
            r.Enabled = true;
            r.Transform.Position = point;
            // The ring grows from 60% of the splash's diameter to all of it while fading out. With
            // radius 10 and age 0.2 of 0.4 seconds, grow is 0.8, the size 16 and the alpha 0.5.
            var grow = 0.6f + (0.4f * age / SplashSeconds);
            r.Size = new Vector2(radius * 2 * grow, radius * 2 * grow);
            r.Color = new Color(1f, 1f, 1f, 1f - (age / SplashSeconds));
        }

        // Rings left over from a busier frame are switched off, or they would stay where they last
        // showed.
        for (var i = used; i < _rings.Count; i++)
        {
            if (_rings[i].Enabled)
            {
                _rings[i].Enabled = false;
            }
        }
    }

    private void DrawBarrel(TowerFieldOfView tower)
    {
        if (!_barrels.TryGetValue(tower, out var barrel))
        {
            // `BattleView` takes a structure's last child for its health bar, so the barrel goes
            // in at index 1 instead of at the end.
            barrel = new SceneObject(Runtime, "Barrel", tower.Owner) { SiblingIndex = 1 }.AddComponent<LineRenderer>();
            barrel.UseWorldSpace = true;
            barrel.Width = 3f;
            barrel.Color = new Color(0.18f, 0.16f, 0.2f);
            // Two placeholder points, because `SetBarrel` writes points 0 and 1 by index.
            barrel.Points.Add(Vector3.Zero);
            barrel.Points.Add(Vector3.Zero);
            _barrels[tower] = barrel;
            SetBarrel(tower, barrel, new Vector3(1, 0, -1));
        }

        // a defense with its direction pictures turns them itself; the others point a barrel
        if (!tower.Enabled || tower.rotationSprite.Count > 0)
        {
            barrel.Enabled = false;
            if (tower.Enabled)
            {
                DressFigure(tower);
            }

            return;
        }

        // Without a target the points stay untouched, so the barrel keeps its last direction.
        if (tower.target != null)
        {
            SetBarrel(tower, barrel, tower.target.Position - tower.Transform.Position);
        }

        DressFigure(tower);
    }

    private static void SetBarrel(TowerFieldOfView tower, LineRenderer barrel, Vector3 toward)
    {
        // Only the horizontal direction counts, so the barrel stays level whether the target flies
        // or walks. A target straight above or below leaves a zero vector, which `Normalize` would
        // turn into NaN, so the old points are kept.
        toward.Y = 0;
        if (toward.LengthSquared() <= 0)
        {
            return;
        }

        var top = tower.Transform.Position + new Vector3(0, TowerFieldOfView.TallMuzzle, 0);
        barrel.Points[0] = top;
        barrel.Points[1] = top + (Vector3.Normalize(toward) * BarrelLength);
    }

    private void DressFigure(TowerFieldOfView tower)
    {
        if (!_fortFigures.TryGetValue(tower, out var figure))
        {
            figure = tower.Owner.GetComponentInChildren<AlleriaFortMengawasi>();
            _fortFigures[tower] = figure;
        }

        if (figure == null)
        {
            return;
        }

        var look = figure.GetComponent<SpriteRenderer>();
        if (look == null)
        {
            look = figure.AddComponent<SpriteRenderer>();
            look.SortingOrder = 22;
        }

        var (picture, mirror) = BattleView.Facing(figure.clipDirection);
        // `Facing` gives 0 for front and 1 for back, the order in which `NewFigures` builds the
        // pair.
        look.Sprite = FiguresOf(figure.idArmy)[picture];
        look.FlipX = mirror;
        // During a swing the figure is drawn a fifth larger, 16.8 instead of 14.
        var swing = figure.thisAnimator && figure.clipTime < AlleriaFortMengawasi.SwingSeconds ? 1.2f : 1f;
        look.Size = new Vector2(FigureSize, FigureSize) * swing;
    }

    private Sprite[] FiguresOf(int idArmy) => _figures.TryGetValue(idArmy, out var pair) ? pair : NewFigures(idArmy);

    // apart from the lookup, so its closure is made only on a miss
    private Sprite[] NewFigures(int idArmy)
    {
        var type = battle!.ArmyTypeOf(idArmy, false);
        // An id the battle has no type for still gets a figure: a ranged, normally moving look
        // under the id itself.
        var look = new UnitLook(type?.master_attack ?? ArmyAttackTypeEnum.Range, type?.master_ability ?? ArmyMovementTypeEnum.Normal, false, false, false, type?.armyId ?? idArmy);
        var art = new GameArt();
        var name = "Battle/FortFigure" + idArmy;
        Sprite[] pair = [new Sprite(name + "Front", 128, 128, () => art.BattleFigure(look, false)), new Sprite(name + "Back", 128, 128, () => art.BattleFigure(look, true))];
        _figures[idArmy] = pair;
        return pair;
    }
}
