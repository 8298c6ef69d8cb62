using System.Collections;
using Engine;
using Game.Art;
using Game.Core;
using Game.Village.Editor;

namespace Game.Village.Structures;

/// <summary>
/// The mining clock of the main scene: one mining second per elapsed second for every resource that
/// has mines, counted on the fixed step; the time away added when the app comes back; the commit
/// of a resource's seconds into its mines and the removal of a collected amount from them.
/// </summary>
public sealed partial class MiningManager : Component
{
    /// <summary>Seconds counted by the fixed steps since the start, plus every catch-up.</summary>
    public float time;

    /// <summary>One more than the mining seconds handed out.</summary>
    public int divider = 1;

    /// <summary>The collect bubbles: gold, mana, dark mana, then the same for a full mine.</summary>
    public Sprite?[] iconMining = [];

    /// <summary>The app is in the background.</summary>
    public bool isPaused;

    public bool isPlay;

    private bool _routineRun;

    /// <summary>A catch-up is running; it ends with the frame the app came back in.</summary>
    public bool IsCatchingUp => _routineRun;

    protected override void OnCreate()
    {
        if (iconMining.Length < 6)
        {
            iconMining = BubblePictures(Runtime.Assets);
        }
    }

    protected override void OnStart()
    {
        GameManager._instance?.uiManager?.collectButton?.OnClick.AddListener(CollectSelected);
    }

    protected override void OnFixedUpdate()
    {
        time += Time.FixedDeltaTime;
        if (time / divider > 1f)
        {
            HandOut(1);
            divider += 1;
        }
    }

    protected override void OnAwayChanged(bool away)
    {
        if (away)
        {
            isPaused = true;
        }
        else
        {
            CheckAfterMinimizeOrPause();
        }
    }

    /// <summary>Starts the catch-up after a stay in the background, unless one is running.</summary>
    public void CheckAfterMinimizeOrPause()
    {
        // pause and focus callbacks reach the components in creation order; while the scene context
        // has not yet measured this return, the time away is the previous one: the next callback
        // of the same return starts the catch-up instead
        if (_routineRun || GameManager._instance is { IsDestroyed: false, isPaused: true })
        {
            return;
        }

        isPaused = false;
        StartRoutine(UpdateMiningValue());
    }

    /// <summary>
    /// Adds the time away to the clock and hands out at once the whole ratio of clock to divider;
    /// the fixed step hands out the rest, one second a step. The guard holds to the end of the frame.
    /// </summary>
    public IEnumerator UpdateMiningValue()
    {
        _routineRun = true;
        time += GameManager.SelisihOnMinimize;
        var ratio = time / divider;
        if (ratio > 1f)
        {
            var seconds = (int)MathF.Floor(ratio);
            HandOut(seconds);
            divider += seconds;
        }

        yield return Wait.EndOfFrame;
        _routineRun = false;
    }

    // a resource without mines does not count
    private static void HandOut(int seconds)
    {
        var context = GameManager._instance;
        var stats = MineResource.Stats;
        if (context == null || stats == null)
        {
            return;
        }

        foreach (var type in MineResource.All)
        {
            if (MineResource.Mines(context, type).Count > 0)
            {
                MineResource.Counter(stats, type) += seconds;
            }
        }
    }

    // the HUD's collect button: the selected mine is collected
    private static void CollectSelected()
    {
        if (GameManager._instance?.controllerManager is { } editor && editor.selectedStructure?.GetComponent<MiningScript>() != null)
        {
            editor.CollectSomething();
        }
    }

    /// <summary>The six bubble pictures in <see cref="iconMining"/> order; none for a picture not registered.</summary>
    public static Sprite?[] BubblePictures(AssetRegistry assets)
    {
        ArgumentNullException.ThrowIfNull(assets);
        var pictures = new Sprite?[6];
        var kinds = GameArt.StoredResources;
        for (var i = 0; i < 6; i++)
        {
            var path = GameArt.CollectBubblePath(kinds[i % 3], full: i >= 3);
            pictures[i] = assets.Contains(path) ? assets.Load<Sprite>(path) : null;
        }

        return pictures;
    }
}
