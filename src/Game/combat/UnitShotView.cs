using System.Numerics;
using Engine;
using Game.Art;

namespace Game.Combat;

/// <summary>
/// The units' side of the shots in flight: a small shot picture on every unit shot while it flies,
/// turning with a spinning shot. Pooled shots keep their picture and only hide it.
/// </summary>
public sealed class UnitShotView : Component
{
    public const float ShotSize = 6f;

    public BattleField? battle;

    private readonly Dictionary<UnitShot, SpriteRenderer> _looks = new();
    private Sprite? _shot;

    protected override void OnStart()
    {
        var art = new GameArt();
        _shot = new Sprite("Battle/UnitShot", 32, 32, () => art.BattleShot(new Color(0.95f, 0.85f, 0.35f)));
    }

    protected override void OnLateUpdate()
    {
        if (battle == null)
        {
            return;
        }

        foreach (var obj in battle.projectileGoList)
        {
            if (obj.GetComponent<UnitShot>() is { } shot)
            {
                Dress(shot);
            }
        }
    }

    private void Dress(UnitShot shot)
    {
        if (!_looks.TryGetValue(shot, out var look))
        {
            look = new SceneObject(Runtime, "Look", shot.Owner).AddComponent<SpriteRenderer>();
            look.Sprite = _shot;
            look.SortingOrder = 30;
            look.Size = new Vector2(ShotSize, ShotSize);
            _looks[shot] = look;
        }

        var shown = shot.target != null && !shot.isThere && !shot.IsDestroyed;
        if (look.Enabled != shown)
        {
            look.Enabled = shown;
        }

        if (shown && shot.idArmy == ModifyProjectileArmy.SpinningArmy)
        {
            look.Transform.LocalEulerAngles = new Vector3(0, shot.spin, 0);
        }
    }
}
