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
    /// <summary>The server's status for a missing, unknown or ended API key (or a wrong signature).</summary>
    public const int KeyRefused = 401;

    /// <summary>The sign-in refused because the server has no guest account of that e-mail.</summary>
    public const int UnknownGuest = 100102;

    private static readonly Dictionary<string, int[]> Listed = new(StringComparer.Ordinal)
    {
        // the feedback refused (its code's refusal reads as 1): the form says it was not sent
        ["0000"] = [1],
        ["1001"] = [100101, UnknownGuest],
        ["1002"] = [100201, 100202, 100901],
        ["1007"] = [101101],
        ["1008"] = [100801, 1002],
        ["1009"] = [100201, 100202, 100901],
        ["1011"] = [101101],
        ["2013"] = [201301],
        ["2014"] = [201401],
        // the language texts refused: the built-in texts stay
        ["2021"] = [202101],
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
        // a finish refused: the crystals come back before the problem screen
        ["3015"] = [301501, 301502, 301503],
        ["3016"] = [3016],
        ["3017"] = [301701, 301702],
        ["3018"] = [301801],
        ["3020"] = [302001, 302002],
        ["3022"] = [302201, 302202, 302203, 302204, 302205, 302206],
        // an achievement's claim: the panel says why it was not credited
        ["3030"] = [303001, 303002, 303003],
        ["4001"] = [400101, 400102, 400103, 400104, 400105],
    };

    // Requests that depend on other players' state (a clan's members, roles and invitations, an e-mail another
    // account may hold), which the server may refuse however honestly they were asked: their own refusals
    // (the code and two digits) are a notice, and the routine hears of them and frees the lock; the player can try again.
    // (The pantheon choice is made again after its refusal; outside the village no notice can show.)
    private static readonly HashSet<string> NoticeOnOwnRefusal = new(StringComparer.Ordinal) { "1013", "3003", "3021", "3022", "3023", "3028", "3029" };

    // Requests whose routine shows every refusal of its own itself (the referral form writes the server's reason).
    private static readonly HashSet<string> OwnRefusalsShownByRoutine = new(StringComparer.Ordinal) { "3013" };

    // Requests whose routine answers every status itself: a purchase report the server has not taken is
    // kept to be sent again, and the player told it is still being checked.
    private static readonly HashSet<string> EveryStatusAnsweredByRoutine = new(StringComparer.Ordinal) { "4001" };

    /// <summary>The notice's text for a refusal of those requests that their routines do not explain themselves.</summary>
    public const string RefusalNoticeKey = "gs_pu_104";

    /// <summary>Whether request <paramref name="code"/>'s completion is to hear of <paramref name="status"/>.</summary>
    public static bool ReachesCompletion(string? code, int status) => IsListed(code, status) || IsRefusalNotice(code, status);

    /// <summary>Whether <paramref name="status"/> is a refusal of <paramref name="code"/> that a notice tells before its completion runs.</summary>
    public static bool IsRefusalNotice(string? code, int status)
    {
        var trimmed = code?.Trim() ?? string.Empty;
        return !IsListed(trimmed, status) && NoticeOnOwnRefusal.Contains(trimmed) && IsOwnRefusal(trimmed, status);
    }

    private static bool IsListed(string? code, int status)
    {
        var trimmed = code?.Trim() ?? string.Empty;
        return status == 200 || (Listed.TryGetValue(trimmed, out var statuses) && Array.IndexOf(statuses, status) >= 0)
            || (OwnRefusalsShownByRoutine.Contains(trimmed) && IsOwnRefusal(trimmed, status))
            || (status != 0 && EveryStatusAnsweredByRoutine.Contains(trimmed));
    }

    /// <summary>The problem screen's text for a status no routine answers for: a key refused, a refusal of the request's own, anything else.</summary>
    public static string TextKeyOfUnlisted(string? code, int status) =>
        status == KeyRefused ? "gs_pu_060" : IsOwnRefusal(code?.Trim() ?? string.Empty, status) ? "gs_pu_059" : "gs_pu_043";

    // the request code followed by two digits (300401 for 3004)
    private static bool IsOwnRefusal(string code, int status) =>
        int.TryParse(code, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var number)
        && status / 100 == number && status % 100 >= 1;
}
