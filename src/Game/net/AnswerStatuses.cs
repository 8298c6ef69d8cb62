namespace Game.Net;

/// <summary>
/// The one table of the refusals each request's routines answer for, besides 200. The transport
/// hands an answer to its completion only with one of these; any other status (a key the server
/// no longer knows, a server fault, a refusal no routine reads) stops the exchange on the
/// connection-problem screen, whose reload takes the server's state again. So no routine can
/// wait for ever on an answer it does not understand, nor take one for a success.
/// </summary>
public static class AnswerStatuses
{
    /// <summary>The dev server's status for a missing, unknown or ended API key (or a wrong signature).</summary>
    public const int KeyRefused = 401;

    /// <summary>The sign-in refused because the server has no guest account of that e-mail.</summary>
    public const int UnknownGuest = 100102;

    private static readonly Dictionary<string, int[]> Listed = new(StringComparer.Ordinal)
    {
        ["1001"] = [100101, UnknownGuest],
        ["1002"] = [100201, 100202, 100901],
        ["1007"] = [101101],
        ["1008"] = [100801, 1002],
        ["1009"] = [100201, 100202, 100901],
        ["1011"] = [101101],
        ["2013"] = [201301],
        ["2014"] = [201401],
        ["3001"] = [300101, 300102],
        ["3003"] = [300301],
        ["3004"] = [300401, 300402, 300403],
        ["3005"] = [30051],
        ["3006"] = [300601, 300602, 300603, 300604, 300605],
        ["3007"] = [300701],
        ["3008"] = [300801, 300802],
        ["3009"] = [300901],
        ["3011"] = [301101, 301102, 301103, 301104],

        // the laboratory's refusals it can say something about: the top level, a purse too short
        ["3012"] = [301202, 301203, 301205],
        ["3013"] = [301301, 301302],
        ["3014"] = [301401],
        ["3015"] = [301501],
        ["3016"] = [3016],
        ["3017"] = [301701, 301702],
        ["3018"] = [301801],
        ["3020"] = [302001, 302002],
        ["3022"] = [302201, 302202, 302203, 302204, 302205, 302206],
        ["4001"] = [400101, 400102, 400103, 400104, 400105],
    };

    /// <summary>Whether request <paramref name="code"/>'s completion is to hear of <paramref name="status"/>.</summary>
    public static bool ReachesCompletion(string? code, int status) =>
        status == 200 || (Listed.TryGetValue(code?.Trim() ?? string.Empty, out var statuses) && Array.IndexOf(statuses, status) >= 0);

    /// <summary>The refusals besides 200 that request <paramref name="code"/>'s routines answer for.</summary>
    public static IReadOnlyList<int> Of(string code) =>
        Listed.TryGetValue(code.Trim(), out var statuses) ? statuses : Array.Empty<int>();

    /// <summary>The problem screen's text for a status no routine answers for.</summary>
    public static string TextKeyOfUnlisted(int status) => status == KeyRefused ? "gs_pu_060" : "gs_pu_043";
}
