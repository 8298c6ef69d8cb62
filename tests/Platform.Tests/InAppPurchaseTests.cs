/*
 * Checks the local store, whose purchases charge nothing, and the way the development server takes
 * its receipts. Initialized gives a store that knows the three packs, and ReportBody turns a
 * finished purchase into the 4001 request. The long test buys twice, signs in for an api key and
 * reports the receipts to servers started inside the test. Purchase results arrive through a
 * callback on the next frame, so each purchase is followed by Frame before its result is read.
 */
using System.Text.Json;
using System.Text.RegularExpressions;
using DevServer;
using Game.Net;
using Game.Platform;
using Game.Startup;

namespace Platform.Tests;

public sealed class InAppPurchaseTests
{
    /// <summary>
    /// The products the store is told of at Initialize; an id outside this list, such as
    /// "crystal_pack_huge", fails as unknown.
    /// </summary>
    private static readonly string[] Packs = ["crystal_pack_small", "crystal_pack_medium", "crystal_pack_large"];

    private static LocalInAppPurchase Initialized(PlatformTestRuntime t)
    {
        var store = new LocalInAppPurchase();
        bool? usable = null;
        store.Initialize(Packs, ok => usable = ok);
        t.Frame();
        // Fails on null as well as on false, so a store that did not answer within the frame is
        // caught along with one that cannot be used.
        Assert.True(usable);
        return store;
    }

    /// <summary>The 4001 body: the report record as a serializer writes it, "signature" before "apikey".</summary>
    private static string ReportBody(StorePurchase p, string apiKey)
    {
        // The serializer uses the member names as written and keeps their order, so renaming a
        // member here renames a field of the request.
        var record = JsonSerializer.Serialize(new
        {
            type = "google",
            detail = new
            {
                orderId = p.OrderId,
                packageName = p.PackageName,
                productId = p.ProductId,
                purchaseTime = p.PurchaseTime,
                purchaseState = p.PurchaseState,
                purchaseToken = p.PurchaseToken,
            },
        });
        // The record is already JSON text when it goes in as data. Its fields must come unchanged
        // from the purchase, because the server checks the receipt's signature.
        return APIGlobalCall.WriteBody(new Dictionary<string, string>
        {
            ["HeaderCode"] = "4001",
            ["data"] = record,
            ["signature"] = GameSettings.Current.Signature,
            ["apikey"] = apiKey,
        });
    }

    [Fact]
    public async Task A_purchase_is_a_plainly_marked_test_purchase_that_the_development_server_records_once()
    {
        using var t = new PlatformTestRuntime();
        var store = Initialized(t);
        var results = new List<PurchaseResult>();

        store.BuyConsumable("crystal_pack_medium", results.Add);
        Assert.Empty(results);
        // The frame finishes the first purchase. Without it the second would be refused as in
        // progress.
        t.Frame();
        store.BuyConsumable("crystal_pack_medium", results.Add);
        t.Frame();

        Assert.All(results, r => Assert.True(r.Succeeded));
        var (first, second) = (results[0].Purchase!, results[1].Purchase!);
        // The prefix marks the order as a test, and 24 upper-case hexadecimal digits follow it.
        Assert.Matches(new Regex("^TEST-[0-9A-F]{24}$"), first.OrderId);
        Assert.True(first.IsTestPurchase);
        Assert.Equal(StorePurchase.Purchased, first.PurchaseState);
        // The expected time is a constant, so the store cannot be taking it from the machine's
        // clock.
        Assert.Equal(("crystal_pack_medium", LocalInAppPurchase.DefaultPackageName, "2026-01-01T12:00:00"), (first.ProductId, first.PackageName, first.PurchaseTime));
        Assert.True(first.PurchaseToken.Length >= 32);
        Assert.NotEqual(first.OrderId, second.OrderId);
        Assert.NotEqual(first.PurchaseToken, second.PurchaseToken);
        Assert.Equal([first, second], store.Completed);
        Assert.Contains(t.Memory.Entries, e => e.Text.Contains($"TEST purchase {first.OrderId}", StringComparison.Ordinal)
            && e.Text.Contains("nothing was charged", StringComparison.Ordinal));
        Assert.DoesNotContain(t.Memory.Entries, e => e.Text.Contains(first.PurchaseToken, StringComparison.Ordinal));
        // The token must stay out of ToString too, so that a purchase written to a log as text
        // does not carry it along.
        Assert.DoesNotContain(first.PurchaseToken, first.ToString(), StringComparison.Ordinal);

        await using var server = await DevServerHost.StartAsync(new DevServerOptions { InMemoryDatabase = true });
        // This body is posted more than once. Each answer brings a key, and the first server
        // treats its two keys as different players.
        var signIn = APIGlobalCall.WriteBody(new Dictionary<string, string>
        {
            ["HeaderCode"] = "1001",
            ["data"] = APIGlobalCall.WriteFields(new Dictionary<string, string> { ["auth"] = "", ["email"] = "", ["token_firebase"] = "" }),
            ["signature"] = GameSettings.Current.Signature,
        });
        var key = (await Post.BodyAsync(server.ApiAddress, signIn)).GetProperty("data")[0].GetProperty("apikey").GetString()!;

        var recorded = await Post.BodyAsync(server.ApiAddress, ReportBody(first, key));
        Assert.Equal(200, recorded.Status());
        Assert.Equal(500, recorded.GetProperty("data").GetProperty("crystals").GetInt32());
        // A repeated report by the buyer is answered like the first, so an app that lost the
        // answer can simply send it again.
        var again = await Post.BodyAsync(server.ApiAddress, ReportBody(first, key)); // its buyer, who lost the answer
        Assert.Equal((200, 500), (again.Status(), again.GetProperty("data").GetProperty("crystals").GetInt32()));
        var otherKey = (await Post.BodyAsync(server.ApiAddress, signIn)).GetProperty("data")[0].GetProperty("apikey").GetString()!;
        // The same receipt under another player's key is refused with 400103; the buyer's second
        // purchase, with an order id of its own, is accepted on the next line.
        Assert.Equal(400103, (await Post.BodyAsync(server.ApiAddress, ReportBody(first, otherKey))).Status());
        Assert.Equal(200, (await Post.BodyAsync(server.ApiAddress, ReportBody(second, key))).Status());

        // the receipt is signed with the store's key, a setting: a server with another key takes none of it
        await using var stranger = await DevServerHost.StartAsync(new DevServerOptions { InMemoryDatabase = true, StoreReceiptSecret = "another key" });
        var strangerKey = (await Post.BodyAsync(stranger.ApiAddress, signIn)).GetProperty("data")[0].GetProperty("apikey").GetString()!;
        // This server has its own empty database, so the refusal cannot come from the earlier
        // reports: 400104 is the answer to a receipt signed with a different key.
        Assert.Equal(400104, (await Post.BodyAsync(stranger.ApiAddress, ReportBody(first, strangerKey))).Status());
    }

    [Theory]
    [InlineData("not initialized", PurchaseFailure.NotInitialized)]
    [InlineData("unknown product", PurchaseFailure.UnknownProduct)]
    [InlineData("second while the first is open", PurchaseFailure.InProgress)]
    [InlineData("store failure", "the store is down")]
    public void A_failed_purchase_completes_next_frame_with_its_reason_and_no_purchase(string setup, string reason)
    {
        using var t = new PlatformTestRuntime();
        // Only the "not initialized" row skips Initialize; the other rows start from a store that
        // would sell.
        var store = setup == "not initialized" ? new LocalInAppPurchase() : Initialized(t);
        var results = new List<PurchaseResult>();
        switch (setup)
        {
            case "unknown product":
                store.BuyConsumable("crystal_pack_huge", results.Add);
                break;
            case "second while the first is open":
                // The first purchase stays open because no frame runs before the next call. Its
                // own result is ignored, since it succeeds.
                store.BuyConsumable("crystal_pack_small", _ => { });
                store.BuyConsumable("crystal_pack_small", results.Add);
                break;
            case "store failure":
                // The text set here comes back unchanged as the failure reason.
                store.FailPurchasesWith = reason;
                store.BuyConsumable("crystal_pack_small", results.Add);
                break;
            default:
                store.BuyConsumable("crystal_pack_small", results.Add);
                break;
        }

        // Even a refusal that needs no waiting is held back until the next frame, so callers can
        // rely on one order of events.
        Assert.Empty(results);
        t.Frame();

        // Also fails if the callback came twice.
        var result = Assert.Single(results);
        Assert.False(result.Succeeded);
        Assert.Null(result.Purchase);
        Assert.Equal(reason, result.FailureReason);
        // In the row with two purchases the first one completes in that same frame, which gives 1;
        // a failed purchase is not added to the list.
        Assert.Equal(setup == "second while the first is open" ? 1 : 0, store.Completed.Count);
    }
}
