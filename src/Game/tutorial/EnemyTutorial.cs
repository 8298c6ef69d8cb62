using System.Numerics;
using Engine;
using Game.Combat;
using Game.Core;

namespace Game.Tutorial;

/// <summary>
/// A raiding goblin of the first part: it turns and walks to the howitzer and strikes once close.
/// Its hits, its hit points and its death are its unit's, as for any unit in battle.
/// </summary>
public sealed class EnemyTutorial : Component
{
    public const string TargetName = "Howitzer" + SceneObject.CloneSuffix;

    /// <summary>The army type whose walking speed the goblin takes (index in the army master).</summary>
    public const int SpeedArmyIndex = 3;

    public Transform? phantomRot;
    public GoblinAnimator? phantomAnim;
    public ArmyComponent2? bodyScript;
    public Transform? target;
    public int maxDistance;
    public int movementSpeed;

    protected override void OnStart()
    {
        TutorialManager.instance?.DisableMenuButton();
        target = SceneObject.Find(TargetName)?.Transform;
        maxDistance = 20;
        var armies = GameManager._instance?.armyListStore?.armyList;
        movementSpeed = armies is { Count: > SpeedArmyIndex } ? armies[SpeedArmyIndex]?.movement_speed ?? 0 : 0;

        // the raid arms the village before the unit's own start, which reads its battle
        if (bodyScript != null)
        {
            GoblinRaid.Join(this);
        }
    }

    protected override void OnUpdate()
    {
        if (bodyScript is not { isDead: false } || target == null || target.Owner.IsDestroyed)
        {
            return;
        }

        if (phantomRot != null)
        {
            var own = Transform.LocalEulerAngles;
            phantomRot.LocalEulerAngles = new Vector3(-own.X, -own.Y, 0);
        }

        var position = Transform.Position;
        var toward = target.Position - position;
        toward.Y = 0;
        if (toward.LengthSquared() > 0)
        {
            var look = Transform.LookRotation(Vector3.Normalize(toward), Vector3.UnitY);
            Transform.Rotation = Quaternion.Slerp(Transform.Rotation, look, MathF.Min(1f, Time.DeltaTime * 10f));
        }

        // it stops at its distance, or nearer when its reach is shorter: it strikes only within reach
        if (toward.Length() > MathF.Min(maxDistance, bodyScript.VoidFloatMinDist()))
        {
            Transform.Position = position + (Transform.Forward * (movementSpeed * Time.DeltaTime));
            phantomAnim?.Walk(toward.X < 0);
        }
        else
        {
            phantomAnim?.SetTrigger("Attack");
        }
    }
}

/// <summary>The goblin's picture: a bob while it walks, a lunge while its "Attack" trigger is set.</summary>
public sealed class GoblinAnimator : Component
{
    public const float StrikeSeconds = 0.5f;

    public SpriteRenderer? picture;

    private Vector3 _rest = Vector3.Zero;
    private bool _restTaken;
    private bool _attacking;
    private float _clock;

    public void SetTrigger(string name)
    {
        if (name == "Attack")
        {
            _attacking = true;
        }
    }

    public void Walk(bool toLeft)
    {
        _attacking = false;
        if (picture != null)
        {
            picture.FlipX = toLeft;
        }
    }

    protected override void OnLateUpdate()
    {
        if (!_restTaken)
        {
            _rest = Transform.LocalPosition;
            _restTaken = true;
        }

        _clock += Time.DeltaTime;
        var phase = _clock % StrikeSeconds / StrikeSeconds;
        var lift = _attacking ? MathF.Sin(phase * MathF.PI) * 6f : MathF.Abs(MathF.Sin(phase * MathF.Tau)) * 2f;
        Transform.LocalPosition = _rest + new Vector3(0, lift, 0);
    }
}
