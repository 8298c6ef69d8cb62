using System.Globalization;
using Engine;
using Game.Core;
using Game.Model;
using Game.Net;
using Game.Platform;

namespace Game.Village.Structures;

// Buying a further village map from the world map's offer.
public sealed partial class ShopManager
{
    /// <summary>The tutorial checkpoint from which maps may be bought.</summary>
    public const int FirstCheckpointForMaps = 12;

    /// <summary>
    /// The offer's yes: pays the map's crystals, marks it owned, reports it (3007, then 2006 for its
    /// first structure) and redraws the world map; refused with a notice before the tutorial allows
    /// it, without the crystals, or for a map whose neighbouring map (index + 4) is not owned yet.
    /// </summary>
    public void YesBuyNewMap()
    {
        var context = GameManager._instance;
        var stats = context?.userStatsDataStore?.userStatsData;
        var hud = context?.uiManager;
        var notices = SuperMessageManager.instance;
        if (context == null || stats == null)
        {
            Log.Warning("A map was to be bought, but the scene context or the player's stats are missing.");
            return;
        }

        if (context.currentTutorial < FirstCheckpointForMaps)
        {
            notices?.DisplayMassage(Text("gs_pu_024"), notices.notifLogo);
            return;
        }

        var index = indexMapToBuy;
        var prices = context.mapCostStore?.mapCostList;
        var price = prices != null && index >= 0 && index < prices.Count ? prices[index]?.crystal_cost ?? 0 : 0;
        var crystals = int.TryParse(stats.crystal, NumberStyles.Integer, CultureInfo.InvariantCulture, out var c) ? c : 0;
        if (crystals < price)
        {
            notices?.DisplayMassage(Text("gs_pu_006"), notices.notifLogo);
            hud?.HidePanelBuy();
            return;
        }

        var owned = stats.mapPlayer;
        if (index is >= 1 and <= 4 && !(index + 4 < owned.Length && owned[index + 4]))
        {
            notices?.DisplayMassage(Text("gs_pu_023"), notices.notifLogo);
            hud?.HidePanelBuy();
            return;
        }

        (boughtMapClassTemp ??= new List<int>()).Add(index);
        if (context.postManager is { } post)
        {
            post.StartRoutine(post.PostBoughtMapEnumerator());
        }

        if (index >= 0 && index < owned.Length)
        {
            owned[index] = true;
        }

        context.ConvertCrystal(price, false);
        if (hud != null)
        {
            hud.StartRoutine(hud.GradualSubstractResources(TypePurchase.Crystal));
        }

        context.attackManager?.ChangeColorMapIcon();
        PlatformServices.Analytics.LogEvent("world_map", "map_" + index.ToString(CultureInfo.InvariantCulture), "buy");
        hud?.HidePanelBuy();
    }

    private static string Text(string key) => APIGlobalCall.LanguageText(key);
}
