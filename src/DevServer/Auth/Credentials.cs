using System.Security.Cryptography;
using System.Text;

namespace DevServer.Auth;

internal static class Credentials
{
    public static bool SignatureMatches(string? sent, string expected) =>
        sent != null
        && CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(sent), Encoding.UTF8.GetBytes(expected));

    /// <summary>A fresh API key: 32 random bytes as lowercase hex.</summary>
    public static string NewApiKey() => Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(32));

    /// <summary>What the sessions table stores in place of the key.</summary>
    public static byte[] HashApiKey(string apiKey) => SHA256.HashData(Encoding.UTF8.GetBytes(apiKey));

    /// <summary>An e-mail nobody can guess: 128 random bits.</summary>
    public static string NewGuestEmail() => $"guest-{Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16))}@{GuestDomain}";

    /// <summary>What the accounts table stores in place of a guest's e-mail, which opens the account by itself.</summary>
    public static byte[] HashGuestEmail(string email) => SHA256.HashData(Encoding.UTF8.GetBytes(email));

    public const string GuestDomain = "guest.local";

    public static bool IsGuestEmail(string email) => email.EndsWith("@" + GuestDomain, StringComparison.OrdinalIgnoreCase);

    /// <summary>One "@" with text on both sides and no blanks or control characters; length is checked where it is read.</summary>
    public static bool IsPlausibleEmail(string email)
    {
        var at = email.IndexOf('@');
        return at > 0 && at == email.LastIndexOf('@') && at < email.Length - 1
            && !email.Any(ch => char.IsControl(ch) || char.IsWhiteSpace(ch));
    }
}
