using System.Buffers.Text;
using System.Security.Cryptography;
using System.Text;

namespace DevServer.Auth;

/// <summary>
/// Accepts the id tokens of the local games-services stand-in and nothing else. A token is
/// "dev1.&lt;base64url(email)&gt;.&lt;base64url(hmac)&gt;": the UTF-8 e-mail, and the HMAC-SHA256
/// of those same bytes keyed with the UTF-8 secret; base64url without padding.
/// </summary>
public sealed class DevIdTokenVerifier : IIdTokenVerifier
{
    private const string Prefix = "dev1";
    private readonly byte[] _secret;

    public DevIdTokenVerifier(string secret)
    {
        ArgumentException.ThrowIfNullOrEmpty(secret);
        _secret = Encoding.UTF8.GetBytes(secret);
    }

    /// <summary>The token the stand-in issues for an e-mail.</summary>
    public static string CreateToken(string email, string secret)
    {
        var emailBytes = Encoding.UTF8.GetBytes(email);
        var mac = HMACSHA256.HashData(Encoding.UTF8.GetBytes(secret), emailBytes);
        return $"{Prefix}.{Base64Url.EncodeToString(emailBytes)}.{Base64Url.EncodeToString(mac)}";
    }

    public ValueTask<bool> VerifyAsync(string idToken, string email, CancellationToken cancel) =>
        ValueTask.FromResult(Verify(idToken, email));

    public bool Verify(string idToken, string email)
    {
        var parts = idToken.Split('.');
        if (parts.Length != 3 || parts[0] != Prefix)
        {
            return false;
        }

        byte[] tokenEmail, mac;
        try
        {
            tokenEmail = Base64Url.DecodeFromChars(parts[1]);
            mac = Base64Url.DecodeFromChars(parts[2]);
        }
        catch (FormatException)
        {
            return false;
        }

        var expected = HMACSHA256.HashData(_secret, tokenEmail);
        return CryptographicOperations.FixedTimeEquals(mac, expected)
            && CryptographicOperations.FixedTimeEquals(tokenEmail, Encoding.UTF8.GetBytes(email));
    }
}
