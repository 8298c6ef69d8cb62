using System.Collections;
using System.Globalization;
using Engine;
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
        Body("3002", GameJson.ToJson(CurrencyTotal(typePurchase, crystalAsNumber: true)));
        Send(new Answer<CallBackAPIDataGlobal>(), _ => ReleaseOwnLock(ticket));
    }

    /// <summary>Reports coin, mana, dark mana and crystals (request 3002 four times) under one lock, each after the previous answer.</summary>
    public IEnumerator PostAllUserCurrency()
    {
        var ticket = new object();
        yield return TakeLock(ticket);
        foreach (var currency in new[] { TypePurchase.Coin, TypePurchase.Mana, TypePurchase.DarkMana })
        {
            Body("3002", GameJson.ToJson(CurrencyTotal(currency, crystalAsNumber: false)));
            var answer = new Answer<CallBackAPIDataGlobal>();
            Send(answer);
            yield return Wait.Until(() => answer.status != 0);
        }

        Body("3002", GameJson.ToJson(CurrencyTotal(TypePurchase.Crystal, crystalAsNumber: false)));
        Send(new Answer<CallBackAPIDataGlobal>(), _ => ReleaseOwnLock(ticket));
    }

    /// <summary>Tells the server the mines of one currency were collected (request 3010); any answer releases the lock.</summary>
    public IEnumerator PostTimeCollect(TypePurchase type)
    {
        var ticket = new object();
        yield return TakeLock(ticket);
        Body("3010", GameJson.ToJson(new IdCurrencyCost { idcost_currency = (int)type }));
        Send(new Answer<CallBackAPIDataGlobal>(), _ => ReleaseOwnLock(ticket));
    }

    // The single report reads the crystal text as a number (so "0120" goes as "120"); the
    // four-currency report sends the text as it stands.
    private static CallBackPostAPIPostCollect CurrencyTotal(TypePurchase typePurchase, bool crystalAsNumber)
    {
        var stats = GameManager._instance?.userStatsDataStore?.userStatsData;
        string nominal;
        if (typePurchase == TypePurchase.Crystal && !crystalAsNumber)
        {
            nominal = stats?.crystal ?? "0";
        }
        else
        {
            var total = typePurchase switch
            {
                TypePurchase.Coin => stats?.coin ?? 0,
                TypePurchase.Mana => stats?.mana ?? 0,
                TypePurchase.DarkMana => stats?.dark_mana ?? 0,
                TypePurchase.Crystal => int.TryParse(stats?.crystal, NumberStyles.Integer, CultureInfo.InvariantCulture, out var c) ? c : 0,
                _ => 0,
            };
            nominal = total.ToString(CultureInfo.InvariantCulture);
        }

        return new CallBackPostAPIPostCollect { nominal = nominal, idcost_currency = (int)typePurchase };
    }
}
