using System.Collections;
using System.Globalization;
using System.Text;
using Engine;
using Game.Attack;
using Game.Core;
using Game.Model;
using Game.Net;
using Game.Platform;

namespace Game.Army;

// Time in the training: the crystal price of a time, the duration texts, finishing a queue with
// crystals, and the catch-up of the queues after the app was away.
public sealed partial class TrainArmyManager
{
    // the price line of a time: (seconds, crystals) at the ends of its segments
    private static readonly (float Seconds, float Crystals)[] PricePoints = [(1, 0), (60, 1), (3600, 50), (86400, 500), (604800, 2000)];

    /// <summary>
    /// The crystal price of a remaining time: a line through (1 s, 0), (60 s, 1), (1 h, 50), (1 day, 500)
    /// and (1 week, 2000), the last segment going on beyond a week. Not rounded; below 1 s it is below 0.
    /// </summary>
    public static float TimeToCrystalInt(int remainingTime)
    {
        var segment = remainingTime < 60 ? 0 : remainingTime < 3600 ? 1 : remainingTime < 86400 ? 2 : 3;
        var (s0, c0) = PricePoints[segment];
        var (s1, c1) = PricePoints[segment + 1];
        var ratio = (c1 - c0) / (s1 - s0);
        return c0 + ((remainingTime - s0) * ratio);
    }

    /// <summary>
    /// A duration in days, hours, minutes and seconds, each the number, its unit word and a blank: days
    /// from one up, hours when there are hours or days, minutes when hours or minutes, seconds when
    /// minutes or seconds; 0 is the empty text.
    /// </summary>
    public static string ConvertSecondsToDHMS(int sec, bool isShort)
    {
        var d = (int)MathF.Floor(sec / 86400f);
        var h = (int)MathF.Floor((sec - (86400f * d)) / 3600f);
        var m = (int)MathF.Floor((sec - (86400f * d) - (3600f * h)) / 60f);
        var s = sec - (86400 * d) - (3600 * h) - (60 * m);
        var text = new StringBuilder();
        if (d >= 1)
        {
            Append(d, isShort ? "time_004" : "time_008");
        }

        if (h > 0 || d > 0)
        {
            Append(h, isShort ? "time_003" : "time_007");
        }

        if (h > 0 || m > 0)
        {
            Append(m, isShort ? "time_002" : "time_006");
        }

        if (m > 0 || s > 0)
        {
            Append(s, isShort ? "time_001" : "time_005");
        }

        return text.ToString();

        void Append(int value, string key) =>
            text.Append(value.ToString(CultureInfo.InvariantCulture)).Append(UnitWord(key, value)).Append(' ');
    }

    /// <summary>A number of hours as hours below a day, else as whole days (the rest dropped).</summary>
    public static string ConvertJamKeHari(int jam)
    {
        var (count, key) = jam < 24 ? (jam, "time_007") : (jam / 24, "time_008");
        return count.ToString(CultureInfo.InvariantCulture) + " " + UnitWord(key, count);
    }

    /// <summary>
    /// A unit word of the language table for a count: a word may give its form for one and its form
    /// for more apart by "|" ("Day|Days"); a word without one serves every count.
    /// </summary>
    public static string UnitWord(string key, int count)
    {
        var word = APIGlobalCall.LanguageText(key) ?? string.Empty;
        var split = word.IndexOf('|', StringComparison.Ordinal);
        return split < 0 ? word : count == 1 ? word[..split] : word[(split + 1)..];
    }

    /// <summary>The crystal price of finishing a queue now: its seconds left rounded up, priced and rounded up; at least 1.</summary>
    public static int SpeedUpPrice(UserArmy? row, ArmyDetail? type)
    {
        if (row == null || type == null)
        {
            return 1;
        }

        var remaining = (int)MathF.Ceiling((row.army_qty_in_progress * type.time_to_build) - row.army_in_progress_counter);
        var price = (int)MathF.Ceiling(TimeToCrystalInt(remaining));
        return price < 2 ? 1 : price;
    }

    /// <summary>Prices the selected queue into the panel's and the pop-up's price texts.</summary>
    public void UpdateSpeedUpPopUpCrystal()
    {
        if (SelectedRow() is not { } row)
        {
            return;
        }

        priceToSpeedUpArmy = SpeedUpPrice(row, SelectedType());
        SetText(trainArmyUI?.speedUpValueText, Plain(priceToSpeedUpArmy));
        SetText(PopUpPriceText, Plain(priceToSpeedUpArmy));
    }

    /// <summary>Opens and prices the speed-up pop-up for the selected queue; an empty queue shows 0.</summary>
    public void CrystalSpeedUpUpdate()
    {
        if (SelectedRow() is not { } row)
        {
            return;
        }

        if (row.army_qty_in_progress <= 0)
        {
            SetText(trainArmyUI?.speedUpValueText, "0");
            SetText(PopUpPriceText, "0");
            return;
        }

        SpeedUpPopUp_go?.SetActive(true);
        SpeedUpPopUp_go?.SetAsLastSibling();
        UpdateSpeedUpPopUpCrystal();
    }

    /// <summary>The panel's speed-up button.</summary>
    public void SpeedUpPopUp()
    {
        if (SelectedRow() == null)
        {
            return;
        }

        CrystalSpeedUpUpdate();
        Tutorial(true, 0);
        Context?.TrainArmySpeedupPanel(selectedContentInt);
        GameManager.isArrowTrainArmy = true;
    }

    /// <summary>The pop-up's confirm: the selected queue joins the ready stock at once, for crystals.</summary>
    public void SpeedUpTraining()
    {
        var pair = PairAt(armyOrPotionListSO, userArmyOrPotionSO, selectedContentInt);
        var stats = Stats;
        var context = Context;
        if (pair is var (type, row) && stats != null && context != null)
        {
            Tutorial(true, 0);
            GameManager.isArrowTrainArmy = false;

            // a queue that ran empty meanwhile has nothing left to pay for
            if (row.army_qty_in_progress <= 0)
            {
                CloseSpeedUpPopUp();
                return;
            }

            // priced now, not at the last frame's figure
            priceToSpeedUpArmy = SpeedUpPrice(row, type);
            var crystals = int.TryParse(stats.crystal, NumberStyles.Integer, CultureInfo.InvariantCulture, out var c) ? c : 0;
            if (crystals < priceToSpeedUpArmy)
            {
                Notice("gs_pu_006", n => n.notifLogo);
                return;
            }

            qtyCounter = row.qty;
            row.qty += row.army_qty_in_progress;
            row.army_qty_in_progress = 0;
            row.army_in_progress_counter = 0f;
            row.total_time_to_train = 0f;
            context.ConvertCrystal(priceToSpeedUpArmy, false);
            StartCounters(TypePurchase.Crystal);
            if (context.postManager is { } post)
            {
                StartRoutine(post.PostUserSpecificStats(TypePurchase.Crystal));
                StartRoutine(post.PostUserArmyAndPotion());
            }

            UpdateQuantityArmyVoid();
            context.potionManager?.UpdateQuantityPotionVoid();
            if (row.qty > qtyCounter)
            {
                MusicManager.instance?.PlaySound(FinishSound, false);
                qtyCounter = row.qty;
            }

            PlatformServices.Analytics.LogEvent("train", "speed_up", "train_" + type.master_camp);
        }

        CloseSpeedUpPopUp();
    }

    /// <summary>The battle HUD's speed-up pop-up, which the training panel opens.</summary>
    internal static SceneObject? SpeedUpPopUp_go => Context?.attackManager?.attackUI?.speedUpPopUpArmyGo;

    private static UiText? PopUpPriceText => Context?.attackManager?.attackUI?.crystalPriceSpeedUpTx;

    internal static bool SpeedUpPopUpIsOpen => SpeedUpPopUp_go is { ActiveInHierarchy: true };

    internal static void CloseSpeedUpPopUp() => SpeedUpPopUp_go?.SetActive(false);

    // ---- away and back ----

    protected override void WriteRemaining(GameManager? context) =>
        RefreshRemaining(context?.armyListStore, context?.userArmyStore);

    protected override void CatchUpQueues(GameManager context)
    {
        CatchUpCatalogue(context.trainArmyListStore, context.armyListStore, context.userArmyStore, GameManager.SelisihOnMinimize);
        UpdateQuantityArmyVoid();
    }

    /// <summary>Each queued type's seconds left, written at every trip to the background.</summary>
    internal static void RefreshRemaining(ArmyListStore? master, UserArmyStore? stock)
    {
        var rows = stock?.userArmyList;
        for (var i = 0; rows != null && i < rows.Count; i++)
        {
            if (PairAt(master, stock, i) is var (type, row) && row.army_qty_in_progress > 0)
            {
                row.total_time_to_train = RemainingSeconds(row, type);
            }
        }
    }

    /// <summary>Catches up every queue of a catalogue by the time away; answers the units handed over.</summary>
    internal static int CatchUpCatalogue(TrainArmyListStore? catalogue, ArmyListStore? master, UserArmyStore? stock, float secondsAway)
    {
        var done = 0;
        foreach (var tab in catalogue?.listTrainArmyShopType ?? new List<TrainArmyShop>())
        {
            foreach (var entry in tab?.listTrainArmyContent ?? new List<TrainArmyContent>())
            {
                if (PairAt(master, stock, entry.no_urut - 1) is var (type, row))
                {
                    done += CatchUp(row, type.time_to_build, secondsAway);
                }
            }
        }

        return done;
    }

    /// <summary>
    /// Trains a queue through the time away: the seconds already spent on the front unit and the time
    /// away together finish as many whole units as they cover, the rest stays on the next unit. A time
    /// away below zero (a clock set back) or not a number counts as none, so nothing is undone; a queue
    /// never hands over more than it holds. Answers the units handed over.
    /// </summary>
    public static int CatchUp(UserArmy row, int timeToBuild, float secondsAway)
    {
        ArgumentNullException.ThrowIfNull(row);
        var queued = row.army_qty_in_progress;
        if (queued <= 0 || !(secondsAway > 0f))
        {
            return 0;
        }

        int finished;
        var effective = row.army_in_progress_counter + secondsAway;
        if (timeToBuild <= 0)
        {
            finished = queued;
        }
        else
        {
            finished = (int)Math.Min(queued, Math.Floor(effective / (double)timeToBuild));
        }

        row.qty += finished;
        row.army_qty_in_progress = queued - finished;
        row.army_in_progress_counter = row.army_qty_in_progress > 0 ? (float)(effective - ((double)finished * timeToBuild)) : 0f;
        row.total_time_to_train = row.army_qty_in_progress > 0 ? (row.army_qty_in_progress * timeToBuild) - MathF.Floor(row.army_in_progress_counter) : 0f;
        return finished;
    }
}
