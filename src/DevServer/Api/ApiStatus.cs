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

    /// <summary>Any other path or method than POST /api/v1.</summary>
    public const int NotFound = 404;

    /// <summary>The request's own refusal: its code followed by "01" (1001 -> 100101).</summary>
    public static int RefusalOf(string code) =>
        int.TryParse(code + "01", System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var status)
            ? status
            : BadRequest;
}
