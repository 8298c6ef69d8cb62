using System.Collections;
using Engine;
using Game.Core;
using Game.Model;
using Game.Village.Editor;

namespace Game.Village.Structures;

// Each frame a mine shows its content, derived from the resource's mining seconds and its store,
// raises its collect bubble two seconds after passing 30 % of its capacity and keeps the HUD's
// collect button usable while it is selected and holds something.
public sealed partial class MiningScript
{
    /// <summary>Seconds between passing the threshold and the bubble showing.</summary>
    public const float BubbleDelay = 2f;

    /// <summary>Share of the capacity above which the bubble rises.</summary>
    public const float CollectShare = 0.3f;

    /// <summary>The layer of the bubbles' colliders, which taps are cast against.</summary>
    public const int BubbleLayer = 12;

    /// <summary>Fractional part of the content of the last frame.</summary>
    public float miningValueTemp;

    /// <summary>Whole part of the content of the last frame.</summary>
    public int realMiningValue;

    /// <summary>30 % of the capacity, taken once before the first frame.</summary>
    public int minCollect;

    /// <summary>The bubble's delay is running.</summary>
    public bool isWaiting;

    public StructureComponent? structureComponentTemp;
    public StructureData? structureDataTemp;

    /// <summary>The bubble: the first child of the look.</summary>
    public SpriteRenderer? spriteRendererTemp;

    public float lastHours;
    public float lastMinutes;
    public float lastSeconds;
    public float currentHour;
    public float currentMinutes;
    public float currentSeconds;
    public float Timing;
    public float selisih;
    public bool isPaused;
    public bool isPlay;

    private Routine? _bubbleDelay;

    /// <summary>The mine's record: the store's own record object.</summary>
    public UserStructure? Record => (structureComponentTemp ?? GetComponent<StructureComponent>())?.userStructure;

    private bool BubbleShowing => spriteRendererTemp is { IsDestroyed: false } b && b.Owner.ActiveSelf;

    protected override void OnStart()
    {
        isPlay = true;
        minCollect = (int)(maxValue * CollectShare);
        structureComponentTemp = GetComponent<StructureComponent>();
        structureDataTemp = GetComponent<StructureData>();
        spriteRendererTemp = Owner.ChildCount > 0 && Owner.GetChild(0).ChildCount > 0
            ? Owner.GetChild(0).GetChild(0).GetComponent<SpriteRenderer>()
            : null;
        MakeBubbleTappable();
    }

    protected override void OnUpdate()
    {
        var record = Record;
        if (record == null)
        {
            return;
        }

        // a delay cut short (its object hidden with its map) must not hold the bubble down for good
        if (isWaiting && _bubbleDelay is { IsFinished: true })
        {
            isWaiting = false;
        }

        if (BubbleShowing && !record.isReadyToCollect)
        {
            SetIsReadyToCollectFalse();
        }

        ReturnValue();
        if (realMiningValue > minCollect && !BubbleShowing && !isWaiting)
        {
            isWaiting = true;
            _bubbleDelay = StartRoutine(EnumSetIsReadyToCollect(BubbleDelay));
        }

        if (record.isReadyToCollect && structureDataTemp?.setState == StructureData.State.standby && spriteRendererTemp != null)
        {
            var icons = GameManager._instance?.miningManager?.iconMining;
            var index = (realMiningValue == maxValue ? 3 : 0) + (int)setMiningType;
            if (icons != null && index < icons.Length && icons[index] is { } icon)
            {
                spriteRendererTemp.Sprite = icon;
            }
        }

        if (ReferenceEquals(GameManager._instance?.controllerManager?.selectedStructure, Owner) && GameManager._instance?.uiManager?.collectButton is { } collect)
        {
            collect.Interactable = realMiningValue > 0;
        }
    }

    /// <summary>The content now: clamp(seconds x rate per second + store, 0, capacity), split into whole and fraction.</summary>
    public void ReturnValue()
    {
        var record = Record;
        var stats = MineResource.Stats;
        if (record == null || stats == null)
        {
            return;
        }

        var v = MineResource.Content(miningPerSecond, MineResource.Counter(stats, setMiningType), MineResource.Store(record, setMiningType), maxValue);
        realMiningValue = (int)v;
        miningValueTemp = v - realMiningValue;
    }

    /// <summary>Waits, then shows the bubble and marks the mine ready to collect.</summary>
    public IEnumerator EnumSetIsReadyToCollect(float second)
    {
        yield return Wait.Seconds(second);
        spriteRendererTemp?.Owner.SetActive(true);
        if (Record is { } record)
        {
            record.isReadyToCollect = true;
        }

        isWaiting = false;
    }

    /// <summary>A collection cleared the mark: the bubble goes, with the resource's collect sound.</summary>
    public void SetIsReadyToCollectFalse()
    {
        spriteRendererTemp?.Owner.SetActive(false);
        MusicManager.instance?.PlaySound(CollectSound(setMiningType), false);
    }

    public static string CollectSound(MiningType type) => type switch
    {
        MiningType.mana => "CollectMana",
        MiningType.darkMana => "CollectDarkMana",
        _ => "CollectCoin",
    };

    /// <summary>The gold seconds times the whole part of the rate per second; nothing calls it.</summary>
    public void CalculateProgressMining()
    {
        if (MineResource.Stats is { } stats)
        {
            realMiningValue = stats.progressMiningCoinInSecond * (int)miningPerSecond;
        }
    }

    // a ball over the bubble picture, on a layer of its own, so a ray from the camera finds it
    private void MakeBubbleTappable()
    {
        if (spriteRendererTemp?.Owner is not { } bubble)
        {
            return;
        }

        bubble.Layer = BubbleLayer;
        if (bubble.GetComponent<SphereCollider>() == null)
        {
            bubble.AddComponent<SphereCollider>().Radius = 0.5f;
        }
    }
}
