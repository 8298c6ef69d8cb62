using System.Globalization;
using System.Security.Cryptography;
using Engine;
using VillageGame.Store;

namespace Game.Platform;

/// <summary>A completed store purchase, with the fields the purchase report sends.</summary>
public sealed record StorePurchase(
    string OrderId,
    string PackageName,
    string ProductId,
    string PurchaseTime,
    int PurchaseState,
    string PurchaseToken,
    bool IsTestPurchase)
{
    /// <summary>The store's state of a purchase that went through (anything else is pending or cancelled).</summary>
    public const int Purchased = 0;

    // the token is a credential: keep it out of anything that prints the record
    public override string ToString() =>
        $"{(IsTestPurchase ? "test " : string.Empty)}purchase {OrderId} of {ProductId} ({PackageName}) at {PurchaseTime}, state {PurchaseState}";
}

/// <summary>The outcome of one purchase: the purchase, or why there is none.</summary>
public sealed record PurchaseResult(StorePurchase? Purchase, string? FailureReason)
{
    public bool Succeeded => Purchase != null;

    public static PurchaseResult Bought(StorePurchase purchase) => new(purchase, null);

    public static PurchaseResult Failed(string reason) => new(null, reason);
}

/// <summary>Failure reasons the local store gives.</summary>
public static class PurchaseFailure
{
    public const string NotInitialized = "the store is not initialized";
    public const string UnknownProduct = "the store does not sell this product";
    public const string InProgress = "another purchase is in progress";
}

/// <summary>The in-app purchase service: consumable products bought by store product id.</summary>
public interface IInAppPurchase
{
    bool IsInitialized { get; }

    /// <summary>Makes the products buyable; <paramref name="done"/> tells whether the store is usable.</summary>
    void Initialize(IEnumerable<string> productIds, Action<bool> done);

    /// <summary>Buys one unit of a consumable; <paramref name="done"/> runs once, possibly in a later frame.</summary>
    void BuyConsumable(string productId, Action<PurchaseResult> done);
}

/// <summary>
/// The store stand-in of this machine, for the outside in-app purchase service: every purchase is a TEST purchase that charges nothing,
/// completed at the start of the next frame with an order id "TEST-..." and, as its purchase token,
/// a receipt signed with the store's key (<see cref="Startup.GameSettings.StoreReceiptSecret"/>,
/// see <see cref="StoreReceipts"/>), and said so in the developer log and in
/// <see cref="StorePurchase.IsTestPurchase"/>. The development server credits only receipts signed
/// with its copy of the key.
/// </summary>
public sealed class LocalInAppPurchase : IInAppPurchase
{
    public const string DefaultPackageName = "local." + GameInfo.AppName;

    private readonly HashSet<string> _products = new(StringComparer.Ordinal);
    private readonly List<StorePurchase> _completed = new();
    private bool _pending;

    private readonly string? _receiptKey;

    /// <summary>A null <paramref name="receiptKey"/> is read from <see cref="Startup.GameSettings.Current"/> at each purchase.</summary>
    public LocalInAppPurchase(string packageName = DefaultPackageName, string? receiptKey = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(packageName);
        PackageName = packageName;
        _receiptKey = receiptKey;
    }

    public string PackageName { get; }

    public bool IsInitialized { get; private set; }

    /// <summary>When set, every purchase fails with this reason (tests).</summary>
    public string? FailPurchasesWith { get; set; }

    /// <summary>The purchases completed so far.</summary>
    public IReadOnlyList<StorePurchase> Completed => _completed.ToArray();

    public void Initialize(IEnumerable<string> productIds, Action<bool> done)
    {
        ArgumentNullException.ThrowIfNull(productIds);
        ArgumentNullException.ThrowIfNull(done);
        foreach (var id in productIds)
        {
            if (!string.IsNullOrWhiteSpace(id))
            {
                _products.Add(id);
            }
        }

        IsInitialized = true;
        EngineRuntime.Current.Dispatcher.Post(() => done(true));
    }

    public void BuyConsumable(string productId, Action<PurchaseResult> done)
    {
        ArgumentNullException.ThrowIfNull(done);
        var runtime = EngineRuntime.Current;
        var failure = !IsInitialized ? PurchaseFailure.NotInitialized
            : string.IsNullOrEmpty(productId) || !_products.Contains(productId) ? PurchaseFailure.UnknownProduct
            : _pending ? PurchaseFailure.InProgress
            : FailPurchasesWith;
        if (failure != null)
        {
            runtime.Log.Warning($"Store: the purchase of {productId} failed: {failure}.");
            runtime.Dispatcher.Post(() => done(PurchaseResult.Failed(failure)));
            return;
        }

        _pending = true;
        runtime.Dispatcher.Post(() =>
        {
            _pending = false;
            var orderId = "TEST-" + Convert.ToHexString(RandomNumberGenerator.GetBytes(12));
            var time = runtime.Clock.Now.ToString("yyyy-MM-dd'T'HH:mm:ss", CultureInfo.InvariantCulture);
            var receipt = StoreReceipts.Sign(orderId, PackageName, productId, time, StorePurchase.Purchased, _receiptKey ?? Startup.GameSettings.Current.StoreReceiptSecret);
            var purchase = new StorePurchase(orderId, PackageName, productId, time, StorePurchase.Purchased, receipt, IsTestPurchase: true);
            _completed.Add(purchase);
            runtime.Log.Info($"Store: TEST purchase {purchase.OrderId} of {productId} completed; this is a test purchase and nothing was charged.");
            done(PurchaseResult.Bought(purchase));
        });
    }
}
