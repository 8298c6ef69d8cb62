/*
 * Posts purchase reports to a test server and checks the answer's status and, where crystals
 * matter, the ledger. Report builds an honest record with a signed receipt; the tests send it as
 * it is or spoil it first through Detail. Together they hold that a purchase credits one player
 * once, that a refused report leaves room for the honest one, and that the token stays out of the
 * log and the answers.
 */
using System.Text.Json.Nodes;
using DevServer.Data;

namespace DevServer.Tests;

/// <summary>The purchase report (4001): only a receipt the test store signed, for a listed pack, credits its crystals, once.</summary>
public sealed class PurchaseTests
{
    /// <summary>The record as the client serializes it, its fields in declaration order, with the store's signed receipt as its token.</summary>
    private static JsonObject Report(string orderId = "TEST-0001", string productId = "crystal_pack_medium", string? token = null) => new()
    {
        ["type"] = "google",
        ["detail"] = new JsonObject
        {
            ["orderId"] = orderId,
            ["packageName"] = "local.villagewars",
            ["productId"] = productId,
            ["purchaseTime"] = "2026-01-01T12:00:00Z",
            ["purchaseState"] = 0,
            ["purchaseToken"] = token ?? Bodies.Receipt(orderId, productId),
        },
    };

    /// <summary>
    /// The client's own crystal total, currency 4: the amount goes as text and the currency as a
    /// number.
    /// </summary>
    private static string Total(string key, long crystals) =>
        $$"""{"HeaderCode":"3002","data":{"nominal":"{{crystals}}","idcost_currency":4},"apikey":"{{key}}","signature":"{{TestServer.Signature}}"}""";

    [Fact]
    public async Task APurchaseIsCreditedOnceItsBuyerMaySendItAgainAndNobodyElseCanUseIt()
    {
        await using var server = await TestServer.StartAsync();
        var ana = await server.SignInAsync();
        var bob = await server.SignInAsync();
        await server.FundAsync(ana, crystals: 500);
        await server.FundAsync(bob, crystals: 500);
        // Kept as text so that the repeat and Bob's attempt send the very same receipt.
        var report = Report().ToJsonString();

        var recorded = await server.PostAsync(Bodies.PurchaseReport(ana.Key, report));
        Assert.Equal(200, recorded.Status());
        Assert.Equal("crystal_pack_medium", recorded.GetProperty("data").GetProperty("productId").GetString());
        Assert.Equal(500, recorded.GetProperty("data").GetProperty("crystals").GetInt32());
        Assert.Equal(500 + 500, await server.LedgerAsync(ana, Purses.Crystal));

        // a client that never read the answer sends it again at its next start: answered alike, credited once
        Assert.Equal(200, (await server.PostAsync(Bodies.PurchaseReport(ana.Key, report))).Status());
        Assert.Equal(500 + 500, await server.LedgerAsync(ana, Purses.Crystal));

        // the crystal total the client reports after adding the pack is explained; one more is not
        Assert.Equal(300203, (await server.PostAsync(Total(ana.Key, 1001))).Status());
        // The ledger has stood at 1000 since the purchase, so 1001 is one too many, while 1000
        // matches and becomes the purse's figure.
        Assert.Equal(200, (await server.PostAsync(Total(ana.Key, 1000))).Status());
        Assert.Equal(1000, await server.PurseAsync(ana, Purses.Crystal));

        // The receipt is genuine but Ana has used it, so Bob gets a status of its own and his
        // ledger stays at 500.
        Assert.Equal(400103, (await server.PostAsync(Bodies.PurchaseReport(bob.Key, report))).Status());
        Assert.Equal(500, await server.LedgerAsync(bob, Purses.Crystal));

        // An order of his own still goes through: 500 held and 80 from the small pack.
        var second = await server.PostAsync(Bodies.PurchaseReport(bob.Key, Report(orderId: "TEST-0002", productId: "crystal_pack_small").ToJsonString()));
        Assert.Equal(200, second.Status());
        Assert.Equal(80, second.GetProperty("data").GetProperty("crystals").GetInt32());
        Assert.Equal(500 + 80, await server.LedgerAsync(bob, Purses.Crystal));
    }

    /// <summary>
    /// Each row names a fault, makes it in an honest report and gives the status it must meet:
    /// 400101 for a field that is missing, mistyped or not accepted, 400102 for a product not
    /// listed, 400105 for a token missing or unusable as text, 400104 for a purchase not completed
    /// or not matching its receipt. The unknown product still carries the medium pack's receipt, so
    /// its 400102 shows that the product is judged before the receipt.
    /// </summary>
    public static TheoryData<string, Action<JsonObject>, int> RefusedReports() => new()
    {
        { "no detail", r => r["detail"] = null, 400101 },
        { "detail is text", r => r["detail"] = "{}", 400101 },
        { "another store", r => r["type"] = "apple", 400101 },
        { "no order id", r => Detail(r).Remove("orderId"), 400101 },
        { "empty order id", r => Detail(r)["orderId"] = "", 400101 },
        { "order id a number", r => Detail(r)["orderId"] = 7, 400101 },
        { "order id with a blank", r => Detail(r)["orderId"] = "TEST 0001", 400101 },
        { "order id too long", r => Detail(r)["orderId"] = new string('1', 129), 400101 },
        { "absent package name", r => Detail(r)["packageName"] = null, 400101 },
        { "no purchase time", r => Detail(r).Remove("purchaseTime"), 400101 },
        { "state as text", r => Detail(r)["purchaseState"] = "0", 400101 },
        { "state a fraction", r => Detail(r)["purchaseState"] = 0.5, 400101 },
        { "unknown product", r => Detail(r)["productId"] = "crystal_pack_huge", 400102 },
        { "product in another case", r => Detail(r)["productId"] = "Crystal_Pack_Medium", 400102 },
        { "pending", r => Detail(r)["purchaseState"] = 2, 400104 },
        { "cancelled", r => Detail(r)["purchaseState"] = 1, 400104 },
        { "empty token", r => Detail(r)["purchaseToken"] = "", 400105 },
        { "absent token", r => Detail(r)["purchaseToken"] = null, 400105 },
        { "no token", r => Detail(r).Remove("purchaseToken"), 400105 },
        { "short token", r => Detail(r)["purchaseToken"] = "abc", 400105 },
        { "token with a quote", r => Detail(r)["purchaseToken"] = Detail(r)["purchaseToken"]!.GetValue<string>() + "'", 400105 },
        { "token too long", r => Detail(r)["purchaseToken"] = new string('t', 4097), 400105 },

        // receipts the store never signed for this purchase
        { "a made-up token", r => Detail(r)["purchaseToken"] = "aGVsbG8tdGhpcy1pcy1hLXRlc3QtdG9rZW4tMDAx", 400104 },
        { "a made-up receipt", r => Detail(r)["purchaseToken"] = "tst1.bm9uY2Utbm9uY2Utbm9uY2U.bWFjLW1hYy1tYWMtbWFjLW1hYy1tYWM", 400104 },
        { "another key", r => Detail(r)["purchaseToken"] = Bodies.Receipt("TEST-0001", "crystal_pack_medium", key: "guessed-key"), 400104 },
        { "the receipt of a smaller pack", r => Detail(r)["purchaseToken"] = Bodies.Receipt("TEST-0001", "crystal_pack_small"), 400104 },
        { "the receipt of another order", r => Detail(r)["purchaseToken"] = Bodies.Receipt("TEST-9999", "crystal_pack_medium"), 400104 },
        { "another purchase time", r => Detail(r)["purchaseTime"] = "2026-01-02T12:00:00Z", 400104 },
        { "another package", r => Detail(r)["packageName"] = "local.other", 400104 },
    };

    /// <summary>
    /// Gives the live node, so a change made through it changes the report. It throws when the
    /// detail is null or text, so rows that replace the detail do so on the report itself.
    /// </summary>
    private static JsonObject Detail(JsonObject report) => report["detail"]!.AsObject();

    [Theory]
    [MemberData(nameof(RefusedReports))]
    public async Task AReportThatCannotBeTrustedIsRefusedWithItsStatusAndRecordsNothing(string what, Action<JsonObject> spoil, int status)
    {
        await using var server = await TestServer.StartAsync();
        var me = await server.SignInAsync();
        await server.FundAsync(me, crystals: 500);
        var report = Report();
        // Changes the report in place, which is why the honest one at the end is built anew.
        spoil(report);

        var answer = await server.PostAsync(Bodies.PurchaseReport(me.Key, report.ToJsonString()));

        // The row's name goes into the message because xUnit cannot serialize an Action and so
        // does not list such rows one by one.
        Assert.True(status == answer.Status(), $"{what}: {answer}");
        Assert.Equal(500, await server.LedgerAsync(me, Purses.Crystal));

        // the honest report of the same purchase still goes through
        Assert.Equal(200, (await server.PostAsync(Bodies.PurchaseReport(me.Key, Report().ToJsonString()))).Status());
        // Both reports carry the same order id: had the refused one been recorded, this one would
        // count as a repeat and add nothing.
        Assert.Equal(500 + 500, await server.LedgerAsync(me, Purses.Crystal));
    }

    [Theory]
    [InlineData("[]")]
    [InlineData("\"google\"")]
    public async Task DataThatIsNoRecordIsMalformed(string data)
    {
        await using var server = await TestServer.StartAsync();
        var key = (await server.SignInAsync()).Key;

        // Valid JSON that is not an object gets the same status as a record with a broken detail.
        Assert.Equal(400101, (await server.PostAsync(Bodies.PurchaseReport(key, data))).Status());
        Assert.Equal(401, (await server.PostAsync(Bodies.PurchaseReport(new string('0', 64), Report().ToJsonString()))).Status());
    }

    [Fact]
    public async Task ThePurchaseTokenReachesNeitherTheLogNorAnAnswer()
    {
        await using var server = await TestServer.StartAsync();
        var key = (await server.SignInAsync()).Key;
        var other = (await server.SignInAsync()).Key;
        var honest = Report();
        var token = Detail(honest)["purchaseToken"]!.GetValue<string>();
        var pending = Report();
        Detail(pending)["purchaseState"] = 2;

        // The order counts: the first player's credit is what makes the second player's answer
        // 400103. The token is thus looked for after a credited, an already used and a pending
        // purchase.
        var answers = new[]
        {
            await server.PostAsync(Bodies.PurchaseReport(key, honest.ToJsonString())),
            await server.PostAsync(Bodies.PurchaseReport(other, honest.ToJsonString())),
            await server.PostAsync(Bodies.PurchaseReport(key, pending.ToJsonString())),
        };

        Assert.Equal([200, 400103, 400104], answers.Select(a => a.Status()));
        // Shows that the requests were logged, so the token's absence is not owed to an empty log.
        Assert.Contains("[4001]", server.Logs.AllText);
        Assert.DoesNotContain(token, server.Logs.AllText);
        Assert.All(answers, a => Assert.DoesNotContain(token, a.GetRawText()));
    }
}
