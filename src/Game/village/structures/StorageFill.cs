using System.Numerics;
using Engine;
using Game.Art;
using Game.Model;

namespace Game.Village.Structures;

/// <summary>
/// The fill gauges beside a storage's look, one for each resource its level holds, filling up with
/// the amount the record stores. They hang under the look, so the scaffold hides them with it.
/// </summary>
public sealed class StorageFill : Component
{
    public const string GaugeName = "Gauge";

    /// <summary>A gauge's size in look units (the look is as wide as its picture).</summary>
    public static readonly Vector2 GaugeSize = new(0.11f, 0.24f);

    /// <summary>Where the gauges hang on the look, and how far right of its middle the first stands, in look units.</summary>
    public static readonly Vector3 GaugeAnchor = new(0f, 0.28f, 0f);

    public const float FirstOffset = 0.42f;
    public const float Spacing = 0.13f;

    private readonly SpriteRenderer?[] _gauges = new SpriteRenderer?[3];
    private readonly int[] _shown = [-1, -1, -1];
    private SceneObject? _look;

    /// <summary>The step each resource's gauge shows now, 0 to <see cref="GameArt.GaugeSteps"/>; -1 without a gauge.</summary>
    public int StepShown(MiningScript.MiningType type) => _gauges[(int)type] is { } g && g.Owner.ActiveSelf ? _shown[(int)type] : -1;

    /// <summary>Gives a structure its gauges when it is a storage and has none yet.</summary>
    public static void ShowOn(SceneObject structure)
    {
        ArgumentNullException.ThrowIfNull(structure);
        if (structure.GetComponent<StorageFill>() == null && KeepsAny(structure.GetComponent<StructureComponent>()?.userStructure))
        {
            structure.AddComponent<StorageFill>();
        }
    }

    /// <summary>True for a built record whose level row holds some resource without producing it.</summary>
    public static bool KeepsAny(UserStructure? record)
    {
        if (record == null || record.structure_level < 1 || MineResource.Row(record) is not { } row)
        {
            return false;
        }

        foreach (var type in MineResource.All)
        {
            if (Keeps(row, type))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>How full a store shows: 0 empty, the top step only when full, otherwise rounded up.</summary>
    public static int Step(int store, int capacity)
    {
        if (capacity <= 0 || store <= 0)
        {
            return 0;
        }

        if (store >= capacity)
        {
            return GameArt.GaugeSteps;
        }

        var step = (int)MathF.Ceiling(store * (float)GameArt.GaugeSteps / capacity);
        return Math.Clamp(step, 1, GameArt.GaugeSteps - 1);
    }

    protected override void OnUpdate()
    {
        var record = GetComponent<StructureComponent>()?.userStructure;
        var row = MineResource.Row(record);
        // found once: a lookup by name makes garbage every frame
        if (_look == null || _look.IsDestroyed || _look.Parent != Owner)
        {
            _look = Owner.FindChild(StructureTemplate.LookName);
        }

        var look = _look;
        if (record == null || look == null)
        {
            return;
        }

        var shownCount = 0;
        foreach (var type in MineResource.All)
        {
            var i = (int)type;
            if (row == null || !Keeps(row, type))
            {
                _gauges[i]?.Owner.SetActive(false);
                continue;
            }

            var gauge = _gauges[i] ??= MakeGauge(look, type);
            gauge.Owner.SetActive(true);

            // beside the look on screen, whatever the camera's turn: the pivot moves the picture sideways
            var offset = FirstOffset + (shownCount++ * Spacing);
            gauge.Pivot = new Vector2(0.5f - (offset / GaugeSize.X), 0.5f);
            var step = Step(MineResource.Store(record, type), MineResource.Capacity(row, type));
            if (step != _shown[i])
            {
                _shown[i] = step;
                var path = GameArt.StorageGaugePath(Icon(type), step);
                gauge.Sprite = Runtime.Assets.Contains(path) ? Runtime.Assets.Load<Sprite>(path) : null;
            }
        }
    }

    private static bool Keeps(InfoStructureData row, MiningScript.MiningType type) =>
        MineResource.Capacity(row, type) > 0 && MineResource.Rate(row, type) == 0;

    private static GameIcon Icon(MiningScript.MiningType type) => type switch
    {
        MiningScript.MiningType.mana => GameIcon.Mana,
        MiningScript.MiningType.darkMana => GameIcon.DarkMana,
        _ => GameIcon.Gold,
    };

    private SpriteRenderer MakeGauge(SceneObject look, MiningScript.MiningType type)
    {
        var gauge = new SceneObject(Runtime, GaugeName + type, look);
        gauge.Transform.LocalPosition = GaugeAnchor;
        gauge.Transform.LocalRotation = Quaternion.Identity;
        gauge.Transform.LocalScale = Vector3.One;
        var renderer = gauge.AddComponent<SpriteRenderer>();
        renderer.Size = GaugeSize;
        renderer.SortingOrder = (look.GetComponent<SpriteRenderer>()?.SortingOrder ?? 0) + 1;
        return renderer;
    }
}
