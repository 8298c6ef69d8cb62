using System.Collections;
using System.Numerics;
using Engine;
using Game.Art;
using Game.Core;
using Game.Village.Editor;

namespace Game.Village;

/// <summary>The village flag: shows the flag of the player's pantheon, or the opponent's in an attack or a replay.</summary>
public sealed class PantheonFlagManager : Component
{
    /// <summary>Flag pictures by pantheon id − 1.</summary>
    public Sprite?[] pantheonFlag = Array.Empty<Sprite?>();
    public SpriteRenderer? spriteRenderer;
    public bool isHome;

    /// <summary>Seconds between the looks at the player's pantheon.</summary>
    public const float Interval = 0.5f;

    // the one scheduled look; cancelling it cancels every scheduled call
    private Routine? _scheduled;

    protected override void OnCreate() => spriteRenderer = GetComponent<SpriteRenderer>();

    protected override void OnStart()
    {
        isHome = GameManager.GameManagerInstance.gameState == GameManager.GameState.isWorldMap;
        Schedule();
    }

    private void Schedule() => _scheduled = StartRoutine(After(Interval));

    private IEnumerator After(float seconds)
    {
        yield return Wait.Seconds(seconds);
        _scheduled = null;
        InvokingFlag();
    }

    private void CancelScheduled()
    {
        StopRoutine(_scheduled);
        _scheduled = null;
    }

    public void InvokingFlag()
    {
        if (!isHome)
        {
            CancelScheduled();
            return;
        }

        var context = GameManager.GameManagerInstance;
        var own = context.userStatsDataStore?.userStatsData?.idpantheon ?? 0;
        if (own <= 0)
        {
            Schedule();
            return;
        }

        CancelScheduled();
        var shown = own;
        if (context.gameState is GameManager.GameState.isPVP or GameManager.GameState.isReplay)
        {
            shown = context.attackManager?.enemyStatsDataStore?.userStatsData?.idpantheon ?? 0;
        }

        if (spriteRenderer != null && shown >= 1 && shown <= pantheonFlag.Length)
        {
            spriteRenderer.Sprite = pantheonFlag[shown - 1];
        }
    }

    /// <summary>
    /// Shows the flag the game state asks for now: the opponent's in an attack on a player or a replay,
    /// else the player's own. The battle calls it when it arms and when the way leads home, as the
    /// village's flag stands on the enemy's ground too.
    /// </summary>
    public void ShowFlag()
    {
        var context = GameManager.GameManagerInstance;
        var shown = context.gameState is GameManager.GameState.isPVP or GameManager.GameState.isReplay
            ? context.attackManager?.enemyStatsDataStore?.userStatsData?.idpantheon ?? 0
            : context.userStatsDataStore?.userStatsData?.idpantheon ?? 0;
        if (spriteRenderer != null && shown >= 1 && shown <= pantheonFlag.Length)
        {
            spriteRenderer.Sprite = pantheonFlag[shown - 1];
        }
    }

    /// <summary>
    /// Where the pole stands: just past the ground's north-west edge, left of the village's middle, so
    /// it is in the first view at every usual window shape and never on a cell a structure could take.
    /// </summary>
    public static readonly Vector3 Spot = new(-50f, 0f, (VillageGround.Size / 2f) + 2f);

    /// <summary>The flag pole on the village ground's edge, with the nine pantheon flags.</summary>
    public static PantheonFlagManager Build(AssetRegistry assets, SceneObject parent)
    {
        ArgumentNullException.ThrowIfNull(assets);
        var flag = new SceneObject("PantheonFlag", parent);
        flag.Transform.Position = Spot;
        var renderer = flag.AddComponent<SpriteRenderer>();
        renderer.Size = new Vector2(FlagWorldSize, FlagWorldSize);
        renderer.Pivot = new Vector2(0.5f, 0f);

        // the village's plain banner until the pantheon is known
        renderer.Sprite = assets.Load<Sprite>(GameArt.StructurePath(StructureKind.DecorationFlag, 1));
        var manager = flag.AddComponent<PantheonFlagManager>();
        manager.pantheonFlag = Enumerable.Range(1, GameArt.PantheonCount).Select(id => assets.Load<Sprite>(GameArt.PantheonFlagPath(id))).ToArray();
        return manager;
    }

    private const float FlagWorldSize = 28f;
}
