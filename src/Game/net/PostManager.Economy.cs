using System.Collections;
using System.Globalization;
using Game.Core;
using Game.Model;

namespace Game.Net;

public partial class PostManager
{
    /// <summary>Reports the total of one currency (request 3002), read when the lock is taken.</summary>
    public IEnumerator PostUserSpecificStats(TypePurchase typePurchase)
    {
        var ticket = new object();
        yield return TakeLock(ticket);
        var stats = GameManager._instance?.userStatsDataStore?.userStatsData;
        var total = typePurchase switch
        {
            TypePurchase.Coin => stats?.coin ?? 0,
            TypePurchase.Mana => stats?.mana ?? 0,
            TypePurchase.DarkMana => stats?.dark_mana ?? 0,
            TypePurchase.Crystal => int.TryParse(stats?.crystal, NumberStyles.Integer, CultureInfo.InvariantCulture, out var c) ? c : 0,
            _ => 0,
        };
        var record = new CallBackPostAPIPostCollect
        {
            nominal = total.ToString(CultureInfo.InvariantCulture),
            idcost_currency = (int)typePurchase,
        };
        Body("3002", GameJson.ToJson(record));
        Send(new Answer<CallBackAPIDataGlobal>(), _ => ReleaseOwnLock(ticket));
    }
}
