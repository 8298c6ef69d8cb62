using System.Numerics;
using Engine;
using Game.Art;

namespace Game.Combat;

/// <summary>
/// The battle's passing effects: the dust a falling structure throws up, and the ring of light a
/// summoner's cast leaves where it lands, whose end tells its state machine so the effect goes.
/// They only show; the battle is the same without them.
/// </summary>
public sealed class BattleEffect : Component
{
    public const float DustSeconds = 0.6f;
    public const float SummonSeconds = 0.7f;

    public SpriteRenderer? look;
    public float seconds = DustSeconds;
    public float startSize = 20f;
    public float endSize = 40f;
    public bool spins;

    /// <summary>Told when the effect has played; a summon effect's state machine listens.</summary>
    public Action? finished;

    private float _t;
    private bool _done;

    /// <summary>The dust of a fall, on an object of its own.</summary>
    public static SceneObject Dust(EngineRuntime runtime, Sprite? sprite, float size)
    {
        var obj = new SceneObject(runtime, "DestroyEffect");
        var effect = obj.AddComponent<BattleEffect>();
        effect.look = obj.AddComponent<SpriteRenderer>();
        effect.look.Sprite = sprite;
        effect.look.SortingOrder = 28;
        effect.startSize = size * 0.6f;
        effect.endSize = size * 1.4f;
        effect.seconds = DustSeconds;
        effect.finished = () => obj.Destroy();
        effect.Apply();
        return obj;
    }

    /// <summary>The summon ring: a summon effect whose animation state ends when the ring has played.</summary>
    public static SceneObject Summon(EngineRuntime runtime, Sprite? sprite, float size)
    {
        var obj = new SceneObject(runtime, "SummonEffect");
        var asap = obj.AddComponent<ProjectileSummonerAsap>();
        var effect = obj.AddComponent<BattleEffect>();
        effect.look = obj.AddComponent<SpriteRenderer>();
        effect.look.Sprite = sprite;
        effect.look.Billboard = false;

        // on the ground, under the structures and figures
        effect.look.SortingOrder = -1;
        effect.startSize = size * 0.3f;
        effect.endSize = size;
        effect.seconds = SummonSeconds;
        effect.spins = true;
        effect.finished = asap.projectileSummonerStateMachine.OnStateExit;
        effect.Apply();
        return obj;
    }

    /// <summary>How far the effect has played, 0 to 1.</summary>
    public float Progress => seconds > 0 ? Math.Min(1f, _t / seconds) : 1f;

    protected override void OnUpdate()
    {
        if (_done)
        {
            return;
        }

        _t += Time.DeltaTime;
        Apply();
        if (_t >= seconds)
        {
            _done = true;
            finished?.Invoke();
        }
    }

    private void Apply()
    {
        if (look == null)
        {
            return;
        }

        var k = Progress;
        var size = startSize + ((endSize - startSize) * (1f - ((1f - k) * (1f - k))));
        look.Size = new Vector2(size, size);
        look.Color = new Color(1f, 1f, 1f, 1f - (k * k));
        if (spins)
        {
            Transform.LocalEulerAngles = new Vector3(0, 240f * k, 0);
        }
    }
}
