using System.Collections;
using Engine;
using Game.Core;
using Game.Net;

namespace Game.Platform;

/// <summary>The purchase component of the main scene: hands crystal-pack purchases to the store.</summary>
public sealed partial class IAPManager : Component
{
    /// <summary>Once the village stands, the purchase reports an earlier run left unanswered go again.</summary>
    protected override void OnStart() => StartRoutine(SendPendingWhenVillageStands());

    private static IEnumerator SendPendingWhenVillageStands()
    {
        yield return Wait.Until(() => GameManager._instance is not { } gm || gm.IsDestroyed || gm.initialDataLoader?.isSpawnUserStructureData == true);
        if (GameManager._instance is { IsDestroyed: false, postManager: { } post })
        {
            post.SendPendingPurchases();
        }
    }

    /// <summary>
    /// Buys the crystal pack at <paramref name="position"/> of the purchase list through the in-app
    /// purchase service; a completed purchase is reported (4001), whose accepted answer credits it.
    /// </summary>
    public void BuyProduct(int position)
    {
        var packs = GameManager._instance?.iapShopData?.ListDataShopIAP;
        if (packs == null || position < 0 || position >= packs.Count || string.IsNullOrEmpty(packs[position].sku))
        {
            Log.Warning($"Crystal pack {position} is not in the purchase list; nothing is bought.");
            return;
        }

        var sku = packs[position].sku!;
        var store = PlatformServices.InAppPurchase;
        if (store.IsInitialized)
        {
            store.BuyConsumable(sku, Completed);
            return;
        }

        store.Initialize(packs.Select(p => p.sku ?? string.Empty), ready =>
        {
            if (ready)
            {
                store.BuyConsumable(sku, Completed);
            }
            else
            {
                Log.Warning("The store could not be opened; nothing is bought.");
            }
        });
    }

    private void Completed(PurchaseResult result)
    {
        if (result.Purchase is not { } bought)
        {
            Log.Info($"The crystal pack was not bought: {result.FailureReason}.");
            return;
        }

        var post = GameManager._instance?.postManager;
        if (post == null || IsDestroyed)
        {
            Log.Error($"The {bought} could not be reported; it is not credited.");
            return;
        }

        post.StartRoutine(post.SendFinanceAnalyticAPI(new PostManager.PostFinanceData
        {
            detail = new PostManager.DetailPembelian
            {
                orderId = bought.OrderId,
                packageName = bought.PackageName,
                productId = bought.ProductId,
                purchaseTime = bought.PurchaseTime,
                purchaseState = bought.PurchaseState,
                purchaseToken = bought.PurchaseToken,
            },
        }));
    }
}
