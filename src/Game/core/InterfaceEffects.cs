using System.Numerics;
using Engine;

namespace Game.Core;

/// <summary>A material's named float and colour properties, read by its renderer each frame.</summary>
public sealed class EffectMaterial
{
    private readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Color> colours = new(StringComparer.Ordinal);

    public void SetFloat(string name, float value) => floats[name] = value;

    public float GetFloat(string name) => floats.TryGetValue(name, out var v) ? v : 0f;

    public void SetColor(string name, Color value) => colours[name] = value;

    public Color GetColor(string name) => colours.TryGetValue(name, out var c) ? c : Color.White;

    public EffectMaterial Copy()
    {
        var copy = new EffectMaterial();
        foreach (var (k, v) in floats)
        {
            copy.floats[k] = v;
        }

        foreach (var (k, v) in colours)
        {
            copy.colours[k] = v;
        }

        return copy;
    }
}

/// <summary>A light with an intensity; on a picture the intensity is how brightly the picture shows.</summary>
public sealed class EffectLight : Component
{
    public float intensity = 1f;

    private float? _baseAlpha;

    protected override void OnLateUpdate()
    {
        if (GetComponent<UiImage>() is { } picture)
        {
            _baseAlpha ??= picture.Color.A;
            picture.Color = picture.Color with { A = _baseAlpha.Value * Math.Clamp(intensity, 0f, 1f) };
        }
    }
}

/// <summary>A shine sweeping across a picture, endlessly.</summary>
public sealed class GlintSlider : Component
{
    // Values of one game run, kept on the runtime behind the static names.
    private sealed class PerRun
    {
        public Sequence? animationSlider;
    }

    private static PerRun ThisRun => EngineRuntime.Current.RunState<PerRun>();

    /// <summary>The loop of the last glint started, so a leaving scene can stop it.</summary>
    public static Sequence? animationSlider { get => ThisRun.animationSlider; set => ThisRun.animationSlider = value; }

    public float speed = 1f;
    public float shineWidh = 0.2f;
    public float shineLocation;

    /// <summary>The picture's material; pictures that share one shine together.</summary>
    public EffectMaterial? material;

    protected override void OnStart()
    {
        var m = material ??= new EffectMaterial();
        animationSlider = Runtime.Tweens.Sequence()
            .AppendCallback(() => m.SetFloat("_ShineWidth", shineWidh))
            .Append(Runtime.Tweens.To(() => shineLocation, v => shineLocation = v, 1f, speed))
            .AppendCallback(() => m.SetFloat("_ShineWidth", 0f))
            .Append(Runtime.Tweens.To(() => shineLocation, v => shineLocation = v, 0f, 2 * speed))
            .SetLoops(-1)
            .SetTarget(this);
    }

    /// <summary>The band a glint on a picture draws, its child of this name.</summary>
    public const string ShineName = "Shine";

    protected override void OnUpdate()
    {
        material?.SetFloat("_ShineLocation", shineLocation);
        DrawShine();
    }

    // on a picture, the shine is a light band at the shine's place, as wide as the shine's width
    private void DrawShine()
    {
        if (material == null || Owner.FindChild(ShineName)?.GetComponent<UiRect>() is not { } band || GetComponent<UiRect>() is not { } own)
        {
            return;
        }

        var width = material.GetFloat("_ShineWidth") * own.Size.X;
        band.Owner.SetActive(width > 0);
        band.AnchorMin = Vector2.Zero;
        band.AnchorMax = new Vector2(0, 1);
        band.Pivot = new Vector2(0.5f, 0.5f);
        band.SizeDelta = new Vector2(width, 0);
        band.AnchoredPosition = new Vector2((shineLocation * (own.Size.X + width)) - (width / 2), 0);
    }
}

/// <summary>A light that swells and fades, endlessly.</summary>
public sealed class LightSlider : Component
{
    public float minIntesity = 0.5f;
    public float maxIntensity = 1f;
    public float currentPos;
    public float speed = 1f;
    public EffectLight? thisLight;

    protected override void OnStart()
    {
        thisLight = GetComponent<EffectLight>();
        currentPos = minIntesity;
        Runtime.Tweens.Sequence()
            .Append(Runtime.Tweens.To(() => currentPos, v => currentPos = v, maxIntensity, speed))
            .Append(Runtime.Tweens.To(() => currentPos, v => currentPos = v, minIntesity, speed))
            .SetLoops(-1)
            .SetTarget(this);
    }

    protected override void OnUpdate()
    {
        if (thisLight != null)
        {
            thisLight.intensity = currentPos;
        }
    }
}

/// <summary>A mesh whose colour pulses to a target and back to white, endlessly.</summary>
public sealed class ChangeColorMaterial : Component
{
    public EffectMaterial? thisMaterial;
    public Color targetColor = Color.White;
    public Color currentColor = Color.White;
    public float speed = 1f;

    private MeshRenderer? mesh;

    protected override void OnStart()
    {
        // the object's own copy, so meshes sharing a material pulse apart
        mesh = GetComponent<MeshRenderer>();
        thisMaterial = (thisMaterial ?? new EffectMaterial()).Copy();
        Runtime.Tweens.Sequence()
            .Append(Runtime.Tweens.To(() => currentColor, v => currentColor = v, targetColor, speed))
            .Append(Runtime.Tweens.To(() => currentColor, v => currentColor = v, Color.White, speed))
            .SetLoops(-1)
            .SetTarget(this);
    }

    protected override void OnUpdate()
    {
        thisMaterial?.SetColor("_Color", currentColor);
        if (mesh != null)
        {
            mesh.Color = currentColor;
        }
    }
}

/// <summary>The speech bubble of the tutorial's pointing arrow; the hero's bubble carries its tutorial line.</summary>
public sealed class BubbleSpriteController : Component
{
    public const int HeroLine = 7;

    public bool isHero;
    public UiText? messageHero;
    public UiImage? bubbleImage;
    public Sprite?[] bubbleSprite = Array.Empty<Sprite?>();

    /// <summary>How often the bubble's pop-in played.</summary>
    public int bubblePlayCount { get; private set; }

    protected override void OnStart()
    {
        if (isHero)
        {
            var context = GameManager._instance;
            if ((context?.currentTutorial ?? 0) > 3 || GameManager.isEndBattle)
            {
                Owner.Destroy();
                return;
            }

            if (messageHero != null && GameManager.arrowText.Length > HeroLine)
            {
                messageHero.Text = GameManager.arrowText[HeroLine] ?? string.Empty;
            }

            Owner.Parent?.GetComponent<UiButton>()?.OnClick.AddListener(() => Owner.Destroy());
        }

        BubblePlay();
    }

    /// <summary>Shows bubble shape <paramref name="idBubble"/> with its text frame inset to fit it.</summary>
    public void BubbleChange(int idBubble)
    {
        if (bubbleImage != null && idBubble >= 0 && idBubble < bubbleSprite.Length)
        {
            bubbleImage.Sprite = bubbleSprite[idBubble];
        }

        if (Owner.ChildCount > 1 && Owner.GetChild(1).GetComponent<UiRect>() is { } frame)
        {
            if (idBubble <= 1)
            {
                frame.StretchToParent(left: 10, right: 20, top: 18, bottom: 34);
            }
            else
            {
                frame.StretchToParent(left: 8, right: 14, top: 22, bottom: 25);
            }
        }
    }

    // the bubble pops in: a short grow from a little smaller than its size
    private void BubblePlay()
    {
        bubblePlayCount++;
        var t = Transform;
        t.LocalScale = new System.Numerics.Vector3(0.8f);
        t.ScaleTo(System.Numerics.Vector3.One, 0.25f).SetEase(EaseType.OutBack).SetTarget(this);
    }
}
