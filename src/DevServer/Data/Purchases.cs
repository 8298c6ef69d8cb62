using Microsoft.Data.Sqlite;

namespace DevServer.Data;

internal sealed record Purchase(
    string OrderId, byte[] TokenHash, long AccountId, string ProductId, int Crystals, string PurchaseTime);

/// <summary>Reported store purchases. The purchase token is kept only as its SHA-256.</summary>
internal static class Purchases
{
    /// <summary>Records the purchase; false when its order id or its token was recorded before.</summary>
    /// <summary>Whether this very purchase (order, token, account and product) is the one recorded under its order id.</summary>
    public static bool IsRecorded(SqliteConnection connection, Purchase purchase) =>
        connection.Command(
                "SELECT count(*) FROM purchases WHERE order_id = $order AND token_hash = $token AND account_id = $account AND product_id = $product",
                ("$order", purchase.OrderId), ("$token", purchase.TokenHash), ("$account", purchase.AccountId), ("$product", purchase.ProductId))
            .ExecuteScalar() is long n && n == 1;

    public static bool TryRecord(SqliteConnection connection, Purchase purchase, DateTimeOffset now) =>
        connection.Command(
                """
                INSERT INTO purchases (order_id, token_hash, account_id, product_id, crystals, purchase_time, recorded)
                VALUES ($order, $token, $account, $product, $crystals, $time, $recorded)
                ON CONFLICT DO NOTHING
                """,
                ("$order", purchase.OrderId),
                ("$token", purchase.TokenHash),
                ("$account", purchase.AccountId),
                ("$product", purchase.ProductId),
                ("$crystals", purchase.Crystals),
                ("$time", purchase.PurchaseTime),
                ("$recorded", now.ToUnixTimeSeconds()))
            .ExecuteNonQuery() == 1;
}
