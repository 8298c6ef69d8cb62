using System.Globalization;
using System.Text.RegularExpressions;

namespace Game.Net;

/// <summary>
/// The transport's developer log lines: credentials left out, a guest's e-mail among them, and
/// long bodies cut. What reaches this log also reaches standard output and the log file.
/// </summary>
internal static partial class TransportLog
{
    /// <summary>A body or answer longer than this is logged cut, with its full length.</summary>
    public const int MaxLoggedChars = 4096;

    /// <summary>">> [code] body" for a request being sent.</summary>
    public static string RequestLine(string headerCode, string body, bool emailIsCredential) =>
        string.Format(CultureInfo.InvariantCulture, ">> [{0}] {1}", headerCode, Shown(body, emailIsCredential));

    /// <summary>"&lt;&lt; [code] [seconds] answer" for an exchange that ended.</summary>
    public static string AnswerLine(string headerCode, float timer, string answer, bool emailIsCredential) =>
        string.Format(CultureInfo.InvariantCulture, "<< [{0}] [{1}] {2}", headerCode, timer, Shown(answer, emailIsCredential));

    /// <summary>
    /// Whether the e-mails of an exchange are credentials: an e-mail sent without an id token
    /// beside it (a guest's sign-in, and every request that names the player) may be one that
    /// opens its account by itself, so it is kept out of the log with the request and its answer.
    /// </summary>
    public static bool EmailIsCredential(string body) => !IdTokenPattern().IsMatch(body);

    /// <summary>The text with the values of every credential left out.</summary>
    public static string Redact(string text, bool emailIsCredential)
    {
        var redacted = CredentialPattern().Replace(text, "$1\"\"");
        return emailIsCredential ? EmailPattern().Replace(redacted, "$1\"\"") : redacted;
    }

    /// <summary>Redacted first, so a cut never leaves part of a credential behind.</summary>
    private static string Shown(string text, bool emailIsCredential)
    {
        var redacted = Redact(text, emailIsCredential);
        return redacted.Length <= MaxLoggedChars
            ? redacted
            : string.Create(CultureInfo.InvariantCulture, $"{redacted.AsSpan(0, MaxLoggedChars)}... (cut; {text.Length} characters in all)");
    }

    [GeneratedRegex("(\"(?:apikey|signature|purchaseToken|auth|token_firebase)\"\\s*:\\s*)\"(?:[^\"\\\\]|\\\\.)*\"")]
    private static partial Regex CredentialPattern();

    [GeneratedRegex("(\"email\"\\s*:\\s*)\"(?:[^\"\\\\]|\\\\.)*\"")]
    private static partial Regex EmailPattern();

    [GeneratedRegex("\"auth\"\\s*:\\s*\"(?:[^\"\\\\]|\\\\.)+\"")]
    private static partial Regex IdTokenPattern();
}
