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

    /// <summary>The dust of a fall, on an object of its own that hides when it has played, to be played again.</summary>
    public static BattleEffect Dust(EngineRuntime runtime, Sprite? sprite, float size)
    {
        var obj = new SceneObject(runtime, "DestroyEffect");
        var effect = obj.AddComponent<BattleEffect>();
        effect.look = obj.AddComponent<SpriteRenderer>();
        effect.look.Sprite = sprite;
        effect.look.SortingOrder = 28;
        effect.startSize = size * 0.6f;
        effect.endSize = size * 1.4f;
        effect.seconds = DustSeconds;
        effect.finished = () => obj.SetActive(false);
        effect.Apply();
        return effect;
    }

    /// <summary>Plays the effect again from its start.</summary>
    public void Replay()
    {
        _t = 0;
        _done = false;
        Owner.SetActive(true);
        Apply();
    }

    /// <summary>Whether the effect is showing and not yet played out.</summary>
    public bool Playing => Owner.ActiveSelf && !_done;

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

/// <summary>
/// The dust clouds of a battle's falls, made before the battle so that a fall makes no new
/// objects; one more is made only when every cloud is still playing.
/// </summary>
public sealed class DustClouds
{
    private const int Made = 6;

    private readonly EngineRuntime _runtime;
    private readonly Sprite _sprite;
    private readonly float _size;
    private readonly SceneObject _parent;
    private readonly List<BattleEffect> _clouds = new(Made * 2);

    public DustClouds(EngineRuntime runtime, Sprite sprite, float size, SceneObject parent)
    {
        (_runtime, _sprite, _size, _parent) = (runtime, sprite, size, parent);
        for (var i = 0; i < Made; i++)
        {
            Add().Owner.SetActive(false);
        }
    }

    /// <summary>A cloud playing from its start, where the caller puts it.</summary>
    public SceneObject Next()
    {
        foreach (var cloud in _clouds)
        {
            if (!cloud.Playing)
            {
                cloud.Replay();
                return cloud.Owner;
            }
        }

        return Add().Owner;
    }

    private BattleEffect Add()
    {
        var cloud = BattleEffect.Dust(_runtime, _sprite, _size);
        cloud.Owner.SetParent(_parent, keepWorldPosition: false);
        _clouds.Add(cloud);
        return cloud;
    }
}
