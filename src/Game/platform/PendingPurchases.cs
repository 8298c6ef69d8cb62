using Engine;
using Game.Net;

namespace Game.Platform;

/// <summary>
/// Crystal-pack purchase reports (4001) the server has not answered yet, kept in the preferences
/// until it does: a report whose answer is lost, or a status the game has no rule for, is sent
/// again at the next start. The store has taken the player's money by then, so the report must not
/// be dropped. One report per order id.
/// </summary>
public static class PendingPurchases
{
    public const string PrefKey = "PendingPurchaseReports";

    public static IReadOnlyList<PostManager.PostFinanceData> All(Preferences prefs)
    {
        ArgumentNullException.ThrowIfNull(prefs);
        var text = prefs.GetString(PrefKey);
        return !string.IsNullOrEmpty(text) && GameJson.TryFromJson<List<PostManager.PostFinanceData>>(text, out var list) && list != null
            ? list.Where(r => !string.IsNullOrEmpty(r.detail?.orderId)).ToList()
            : [];
    }

    /// <summary>Keeps the report, saved at once, in place of an earlier one of the same order.</summary>
    public static void Keep(Preferences prefs, PostManager.PostFinanceData report)
    {
        ArgumentNullException.ThrowIfNull(report);
        var list = All(prefs).Where(r => r.detail!.orderId != report.detail?.orderId).ToList();
        list.Add(report);
        Save(prefs, list);
    }

    /// <summary>The server answered the report of this order: it is kept no longer.</summary>
    public static void Forget(Preferences prefs, string? orderId)
    {
        var all = All(prefs);
        var list = all.Where(r => r.detail!.orderId != orderId).ToList();
        if (list.Count != all.Count)
        {
            Save(prefs, list);
        }
    }

    private static void Save(Preferences prefs, List<PostManager.PostFinanceData> list)
    {
        if (list.Count == 0)
        {
            prefs.DeleteKey(PrefKey);
        }
        else
        {
            prefs.SetString(PrefKey, GameJson.ToJson(list));
        }

        prefs.Save();
    }
}
