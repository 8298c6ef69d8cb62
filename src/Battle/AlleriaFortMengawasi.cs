using System.Globalization;
using Engine;
using Game.Model;

namespace Game.Combat;

/// <summary>
/// The unit figure standing on a defense: in a battle it swings towards the defense's target at
/// each attack cue and rests while the defense has none; in the home village it may look around now
/// and then. A temple figure is left alone.
/// </summary>
public sealed class AlleriaFortMengawasi : BattleComponent
{
    /// <summary>Seconds one swing shows.</summary>
    public const float SwingSeconds = 0.3f;

    public SceneObject? parentObject;

    /// <summary>Whether the figure's animation plays; off while it rests.</summary>
    public bool thisAnimator;

    /// <summary>The animation set chosen at start (its asset path).</summary>
    public string? thisAnimatorController;

    public int idArmy = 1;
    public TowerFieldOfView? towerFieldOfView;
    public ArmyMasterCamp armyMasterCamp;
    public bool isMengintai;

    /// <summary>The four-way direction of the last swing, and seconds since it began.</summary>
    public int clipDirection = 100;

    public float clipTime;

    /// <summary>Swings played so far.</summary>
    public int swings;

    private SeededRandom? _random;
    private float _idleWait = -1f;

    /// <summary>
    /// The battle animation set: the defense's level, lowered to one below the unit's level rows when
    /// above them, picks a row whose animation level names the set.
    /// </summary>
    public static string BattleController(int idArmy, int structureLevel, IReadOnlyList<InfoArmyData> rows)
    {
        var level = structureLevel > rows.Count - 1 ? rows.Count - 1 : structureLevel;
        var index = Math.Clamp(level - 1, 0, Math.Max(0, rows.Count - 1));
        var l = 1 + (rows.Count > 0 ? rows[index].animator_level : 0);
        var t = "armyid-" + idArmy.ToString(CultureInfo.InvariantCulture);
        var upper = t.ToUpperInvariant();
        return string.Create(CultureInfo.InvariantCulture, $"4.ARMY/{upper}/{upper}_LV{l}/A{t}{l}");
    }

    protected override void OnStart()
    {
        if (armyMasterCamp == ArmyMasterCamp.temple)
        {
            return;
        }

        thisAnimator = false;
        var battle = towerFieldOfView?.battle ?? parentObject?.GetComponent<TowerFieldOfView>()?.battle;
        var rows = battle?.ArmyTypeOf(idArmy, false)?.infoarmydata;
        var level = parentObject?.GetComponent<Village.Structures.StructureComponent>()?.userStructure?.structure_level ?? 1;
        if (rows is { Count: > 0 })
        {
            thisAnimatorController = BattleController(idArmy, level, rows);
        }
    }

    protected override void OnUpdate()
    {
        if (armyMasterCamp == ArmyMasterCamp.temple)
        {
            return;
        }

        towerFieldOfView ??= parentObject?.GetComponent<TowerFieldOfView>();
        if (towerFieldOfView == null)
        {
            return;
        }

        if (towerFieldOfView.battle == null)
        {
            LookAround();
            return;
        }

        clipTime += Time.DeltaTime;
        if (towerFieldOfView.target == null)
        {
            thisAnimator = false;
            return;
        }

        if (towerFieldOfView.isSpawnProjectile)
        {
            thisAnimator = true;
            towerFieldOfView.isSpawnProjectile = false;
            clipDirection = BattleField.AnimationIntForArmy(null, towerFieldOfView.Transform.Position, towerFieldOfView.target.Position);
            clipTime = 0;
            swings++;
        }
    }

    // at home: rest 0.5 to 5 s, look around for 0.5 to 1 s, and again
    private void LookAround()
    {
        if (!isMengintai)
        {
            return;
        }

        _random ??= new SeededRandom((ulong)Owner.Id + 1);
        if (_idleWait < 0)
        {
            _idleWait = _random.Range(0.5f, 5f);
        }

        _idleWait -= Time.DeltaTime;
        if (_idleWait > 0)
        {
            return;
        }

        thisAnimator = !thisAnimator;
        _idleWait = thisAnimator ? _random.Range(0.5f, 1f) : _random.Range(0.5f, 5f);
    }
}
