/*
 * Plain data without logic for server requests: PostUpgradeBuiliding (3004) and
 * PostUpgradeSpeedUpBuilding (3009) each put a server row id into UpgradeBuildingDataPos and send
 * it as their JSON body.
 */
namespace Game.Net;

public partial class PostManager
{
    public class UpgradeBuildingDataPos
    {
        public int iduser_buildings;
    }

    public class IdCurrencyCost
    {
        public int idcost_currency;
    }

    /// <summary>The purchase report.</summary>
    public class PostFinanceData
    {
        public string type = "google";
        public DetailPembelian? detail;
    }

    /// <summary>The store's receipt of one purchase.</summary>
    public class DetailPembelian
    {
        public string? orderId;
        public string? packageName;
        public string? productId;
        public string? purchaseTime;
        public int purchaseState;
        public string? purchaseToken;
    }
}
