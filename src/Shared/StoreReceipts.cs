using System.Buffers.Text;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace VillageGame.Store;

/// <summary>
/// The receipts of the local test store: its purchase token is "tst1.&lt;nonce&gt;.&lt;mac&gt;", a
/// random nonce and the HMAC-SHA256, keyed with the store's key, of the purchase's order id,
/// package name, product id, purchase time, purchase state and that nonce, one per line; both parts
/// base64url without padding. A receipt changed in any field, or signed with another key, does not
/// verify. Compiled into the game (whose test store signs) and the development server (which checks).
/// </summary>
internal static class StoreReceipts
{
    private const string Prefix = "tst1";
    private const int NonceBytes = 24;

    /// <summary>A purchase token for the purchase's fields, signed with <paramref name="key"/>.</summary>
    public static string Sign(string orderId, string packageName, string productId, string purchaseTime, int purchaseState, string key)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        var nonce = Base64Url.EncodeToString(RandomNumberGenerator.GetBytes(NonceBytes));
        var mac = Mac(orderId, packageName, productId, purchaseTime, purchaseState, nonce, key);
        return $"{Prefix}.{nonce}.{Base64Url.EncodeToString(mac)}";
    }

    /// <summary>Whether the token was signed with <paramref name="key"/> for exactly these fields.</summary>
    public static bool Verify(string token, string orderId, string packageName, string productId, string purchaseTime, int purchaseState, string key)
    {
        var parts = token.Split('.');
        if (parts.Length != 3 || parts[0] != Prefix || parts[1].Length == 0 || string.IsNullOrEmpty(key))
        {
            return false;
        }

        byte[] mac;
        try
        {
            mac = Base64Url.DecodeFromChars(parts[2]);
        }
        catch (FormatException)
        {
            return false;
        }

        var expected = Mac(orderId, packageName, productId, purchaseTime, purchaseState, parts[1], key);
        return CryptographicOperations.FixedTimeEquals(mac, expected);
    }

    private static byte[] Mac(string orderId, string packageName, string productId, string purchaseTime, int purchaseState, string nonce, string key)
    {
        var signed = string.Join('\n', orderId, packageName, productId, purchaseTime, purchaseState.ToString(CultureInfo.InvariantCulture), nonce);
        return HMACSHA256.HashData(Encoding.UTF8.GetBytes(key), Encoding.UTF8.GetBytes(signed));
    }
}
