namespace DevServer.Api;

/// <summary>
/// Envelope statuses this server answers with. HTTP itself always answers 200 for a handled
/// POST: the client's transport treats an HTTP error as a lost connection and would never read
/// the envelope.
/// </summary>
internal static class ApiStatus
{
    public const int Ok = 200;

    /// <summary>Malformed body, unknown request code, oversized body or a server fault.
    /// The client stops on it with its connection-problem screen.</summary>
    public const int BadRequest = 400;

    /// <summary>Wrong signature, or a missing, unknown, expired or ended API key. The client's
    /// transport passes it on to the request's completion, which treats it as a refusal.</summary>
    public const int Unauthorized = 401;

    /// <summary>The database cannot be written or read now (a full or read-only disk); nothing of the
    /// request was kept. The client stops on it with its problem screen ("the server is busy").</summary>
    public const int StorageUnavailable = 207;

    /// <summary>Too many sign-ins or new accounts from one address; the same problem screen.</summary>
    public const int TooManyRequests = 207;

    /// <summary>Any other path or method than POST /api/v1.</summary>
    public const int NotFound = 404;

    /// <summary>The request's own refusal: its code followed by "01" (1001 -> 100101).</summary>
    public static int RefusalOf(string code) =>
        int.TryParse(code + "01", System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var status)
            ? status
            : BadRequest;
}
