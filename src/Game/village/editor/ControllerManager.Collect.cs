/*
 * Turns the contents of one resource's mines into purse money. CollectSomething resolves the
 * resource from the tapped mine, leaves through StoragesFull when the purse has no room, and
 * otherwise sums the mines into totalMining before a calculater method changes the purse.
 * MineResource supplies the counter and stores by reference, so assignments to them land in the
 * stats and the records themselves. Requests, storage display and flying effect come last because
 * they need the changed purse.
 */
using Engine;
using Game.Core;
using Game.Model;
using Game.Village.Structures;

namespace Game.Village.Editor;

// Collecting: a tap on a mine whose bubble shows gathers every built mine of its resource on all
// maps into the purse, as far as the storages have room, reports it and spreads the new total.
public sealed partial class ControllerManager
{
    /// <summary>
    /// Collects the selected mine's resource from every built mine of it; with the storages full it
    /// only tells the player so. The purse changes first; the new total and the collection are
    /// reported after (requests 3002, then 3010).
    /// </summary>
    public void CollectSomething()
    {
        var selected = selectedStructure;
        if (selected == null)
        {
            return;
        }

        // Reset ahead of the guards, so a collection that is refused below leaves 0 here and not
        // the sum of an earlier one.
        totalMining = 0;
        var context = GameManager._instance;
        var stats = context?.userStatsDataStore?.userStatsData;
        var tapped = selected.GetComponent<MiningScript>();
        if (context == null || stats == null || tapped == null)
        {
            EngineRuntime.Current.Log.Warning($"{selected.Name} cannot be collected: it is no mine, or the scene context or the stats are missing.");
            return;
        }

        var type = tapped.setMiningType;
        // Another mining type has no purse counter here: its storages are refreshed and nothing is
        // collected.
        if (type is not (MiningScript.MiningType.gold or MiningScript.MiningType.mana or MiningScript.MiningType.darkMana))
        {
            context.structureStorageManager?.SetUserAttribute(type);
            return;
        }

        var (held, maximum) = type switch
        {
            MiningScript.MiningType.mana => (stats.mana, stats.maxMana),
            MiningScript.MiningType.darkMana => (stats.dark_mana, stats.maxDarkMana),
            _ => (stats.coin, stats.maxCoin),
        };
        // Equality already counts as full, as with 5000 held of 5000. Leaving here keeps the
        // counter and the mines' stores as they are; only the tapped mine loses its ready mark.
        if (held >= maximum)
        {
            StoragesFull(context, type);
            if (selected.GetComponent<StructureComponent>()?.userStructure is { } record)
            {
                record.isReadyToCollect = false;
            }

            return;
        }

        // One counter serves all mines of the resource. It is a reference into the stats, so
        // setting it to 0 further down clears the stored value, and that has to wait until the
        // loop has read it for each mine.
        ref var counter = ref MineResource.Counter(stats, type);
        foreach (var mine in MineResource.Mines(context, type))
        {
            // mines under construction are frozen: neither read nor cleared
            if (mine.structureInfo is not { progress: >= 100f } record || MineResource.Row(record) is not { } row)
            {
                continue;
            }

            // Dividing by 3600 turns an hourly rate into one per second: 7200 becomes 2. The store
            // receives the whole part while totalMining takes the value uncast, so 12.7 stores 12
            // and adds 12.7.
            ref var store = ref MineResource.Store(record, type);
            var v = MineResource.Content(MineResource.Rate(row, type) / 3600f, counter, store, MineResource.Capacity(row, type));
            store = (int)v;
            totalMining += v;
            record.isReadyToCollect = false;
        }

        totalMining += MineResource.Carry(stats, type);
        var before = held;
        var calculater = context.calculaterManager;
        switch (type)
        {
            case MiningScript.MiningType.mana:
                calculater.CalculateUserMana(stats);
                break;
            case MiningScript.MiningType.darkMana:
                calculater.CalculateUserDarkMana(stats);
                break;
            default:
                calculater.CalculateUserCoin(stats);
                break;
        }

        counter = 0;
        var currency = MineResource.Currency(type);
        // The purse is already changed at this point; without a request manager the collection
        // stands locally and only a warning is logged.
        if (context.postManager is { } post)
        {
            post.StartRoutine(post.PostUserSpecificStats(currency));
            post.StartRoutine(post.PostTimeCollect(currency));
        }
        else
        {
            context.Runtime.Log.Warning($"No request manager: the collection of {currency} is not reported.");
        }

        context.structureStorageManager?.SetUserAttribute(type);
        // Measured as the purse after minus the purse before, so the effect shows what really
        // arrived: 4900 growing to 5000 gives 100, even if totalMining was larger.
        var credited = type switch
        {
            MiningScript.MiningType.mana => stats.mana,
            MiningScript.MiningType.darkMana => stats.dark_mana,
            _ => stats.coin,
        } - before;
        CollectFly.Launch(selected, type, credited);
    }

    private static void StoragesFull(GameManager context, MiningScript.MiningType type)
    {
        var table = LanguageManager.CurrentTable(context.Runtime);
        var text = type switch
        {
            MiningScript.MiningType.mana => table.gs_pu_025,
            MiningScript.MiningType.darkMana => table.gs_pu_005,
            _ => table.gs_pu_003,
        };
        var notices = context.superMessageManager ?? SuperMessageManager.instance;
        if (notices == null)
        {
            context.Runtime.Log.Warning("The storages are full, and there is no notice to say so.");
            return;
        }

        notices.DisplayMassage(text, notices.notifLogo);
    }
}
