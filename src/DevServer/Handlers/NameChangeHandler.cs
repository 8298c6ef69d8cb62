using System.Globalization;
using System.Text.Json.Nodes;
using DevServer.Api;
using DevServer.Data;
using DevServer.Master;
using Microsoft.Data.Sqlite;

namespace DevServer.Handlers;

/// <summary>
/// 1002 (during the tutorial) and "1009 " (after it) name and biodata change, field data
/// <c>username</c>, <c>bod</c> ("yyyy-MM-dd") and <c>gender</c> (1 or 2). A rename from the
/// settings of a player without biodata sends an empty date and gender 0: only the name changes.
/// A new birth date lies in the years the form's calendar offers (13 to 40 years back); the one
/// stored already is taken back unchanged, as a rename sends it. Refusals are told with a message
/// the form shows: 100201 not a name, or a birth date or gender the form cannot give; 100202 taken.
/// </summary>
[RequestCode("1002")]
[RequestCode("1009")]
internal sealed class NameChangeHandler(Database database, TimeProvider time) : IRequestHandler
{
    public const int NameRefused = 100201;
    public const int NameTaken = 100202;
    public const int LongestName = 15;
    public const int YoungestAge = 13;
    public const int OldestAge = 40;

    /// <summary>The player's calendar year may be the server's one before or after near New Year.</summary>
    private static readonly TimeSpan FarthestZone = TimeSpan.FromHours(14);

    private enum Outcome
    {
        Changed,
        Taken,
        DateOutOfRange,
    }

    public async Task<ApiAnswer> HandleAsync(ApiRequest request, CancellationToken cancel)
    {
        var name = request.RequiredField("username", 64).Trim();
        var bod = request.RequiredField("bod", 16);
        var genderText = request.RequiredField("gender", 4);
        if (!IsName(name))
        {
            return ApiAnswer.RefusalShown(NameRefused, $"A name has 1 to {LongestName} letters, digits, spaces, '_' or '-'.");
        }

        if (!TryBiodata(bod, genderText, out var biodata))
        {
            return ApiAnswer.RefusalShown(NameRefused, "Choose a birth date from the calendar and a gender.");
        }

        var accountId = request.AccountId;
        var (first, last) = BirthYears(time.GetUtcNow());
        var outcome = await database.RunAsync(c => Change(c, accountId, name, biodata, first, last), cancel);
        return outcome switch
        {
            Outcome.Taken => ApiAnswer.RefusalShown(NameTaken, "That name is taken by another chief."),
            Outcome.DateOutOfRange => ApiAnswer.RefusalShown(NameRefused, $"Choose a birth date from {first} to {last}."),
            _ => ApiAnswer.Ok(null),
        };
    }

    public static bool IsName(string name) =>
        name.Length is > 0 and <= LongestName && name.All(ch => char.IsLetterOrDigit(ch) || ch is ' ' or '_' or '-');

    /// <summary>
    /// The birth years the form's calendar offers, from (this year - 40) to (this year - 13), where
    /// this year is the player's, which may be the server's one before or after around New Year.
    /// </summary>
    public static (int First, int Last) BirthYears(DateTimeOffset now) =>
        ((now - FarthestZone).Year - OldestAge, (now + FarthestZone).Year - YoungestAge);

    // null biodata: the rename of a player who has none (an empty date and gender 0)
    private static bool TryBiodata(string bod, string genderText, out Biodata? biodata)
    {
        biodata = null;
        if (bod.Length == 0 && genderText == "0")
        {
            return true;
        }

        if (!DateOnly.TryParseExact(bod, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out _)
            || genderText is not ("1" or "2"))
        {
            return false;
        }

        biodata = new Biodata(bod, genderText == "1" ? 1 : 2);
        return true;
    }

    private static Outcome Change(SqliteConnection c, long accountId, string name, Biodata? biodata, int firstYear, int lastYear)
    {
        var other = c.Command(
                "SELECT 1 FROM players WHERE account_id <> $a AND lower(username) = lower($n) LIMIT 1", ("$a", accountId), ("$n", name))
            .ExecuteScalar();
        if (other != null)
        {
            return Outcome.Taken;
        }

        if (biodata != null && biodata.Bod != Profiles.Get(c, accountId)?.Bod
            && DateOnly.ParseExact(biodata.Bod, "yyyy-MM-dd", CultureInfo.InvariantCulture).Year is var year
            && (year < firstYear || year > lastYear))
        {
            return Outcome.DateOutOfRange;
        }

        c.Command("UPDATE players SET username = $n WHERE account_id = $a", ("$a", accountId), ("$n", name)).ExecuteNonQuery();
        if (biodata != null)
        {
            Profiles.Set(c, accountId, biodata);
        }

        return Outcome.Changed;
    }
}

/// <summary>
/// 1005 tutorial checkpoint save, echo data with <c>posisi</c> and <c>type</c>; the answer is not
/// read. Refused with 100501 for a step that is none, or one off the tutorial's order from the
/// stored checkpoint (<see cref="Tutorials.FollowsOrder"/>); the stored checkpoint stays then.
/// </summary>
[RequestCode("1005")]
internal sealed class TutorialSaveHandler(Database database, MasterData master) : IRequestHandler
{
    /// <summary>The quest level, by its place in the campaign, whose first star opens the tutorial's second part.</summary>
    private const int PartTwoQuestLevel = 4;

    public async Task<ApiAnswer> HandleAsync(ApiRequest request, CancellationToken cancel)
    {
        var text = request.RequiredField("posisi", 4);
        var type = request.RequiredField("type", 4);
        if (type is not ("1" or "2") || !int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var step)
            || step > Tutorials.SecondTutorialLast + 1)
        {
            throw new RequestRefusedException(request.RefusalStatus, "posisi is a tutorial step and type 1 or 2");
        }

        var accountId = request.AccountId;
        var stored = await database.RunAsync(c =>
        {
            var stored = Tutorials.Get(c, accountId);
            var opener = master.Quests.Count > PartTwoQuestLevel ? master.Quests[PartTwoQuestLevel].IdQuest : -1;
            var partTwoOpen = c.Command("SELECT stars FROM quest_stars WHERE account_id = $a AND idquest = $q", ("$a", accountId), ("$q", opener))
                .ExecuteScalar() is long stars && stars > 0;
            if (!Tutorials.FollowsOrder(stored, step, type, partTwoOpen))
            {
                return (int?)stored;
            }

            Tutorials.Set(c, accountId, step);
            return null;
        }, cancel);
        return stored is { } kept
            ? throw new RequestRefusedException(request.RefusalStatus, $"checkpoint {step} of tutorial {type} does not follow the stored {kept}")
            : ApiAnswer.Ok(null);
    }
}

/// <summary>"0000" feedback, field data <c>feedback_subject</c> and <c>feedback_content</c>, kept for the developers to read.</summary>
[RequestCode("0000")]
internal sealed class FeedbackHandler(Database database, TimeProvider time) : IRequestHandler
{
    public async Task<ApiAnswer> HandleAsync(ApiRequest request, CancellationToken cancel)
    {
        var subject = request.RequiredField("feedback_subject", 200).Trim();
        var content = request.RequiredField("feedback_content", 4000).Trim();
        if (subject.Length == 0 || content.Length == 0)
        {
            throw new RequestRefusedException(request.RefusalStatus, "a feedback has a subject and a text");
        }

        var accountId = request.AccountId;
        var now = time.GetUtcNow();
        await database.RunAsync(c =>
        {
            Referrals.AddFeedback(c, accountId, subject, content, now);
            return 0;
        }, cancel);
        return ApiAnswer.Ok(null);
    }
}

/// <summary>3016 inbox entry read, echo data with <c>iduser_inbox</c>: marks the caller's own message read.</summary>
[RequestCode("3016")]
internal sealed class InboxReadHandler(Database database) : IRequestHandler
{
    public async Task<ApiAnswer> HandleAsync(ApiRequest request, CancellationToken cancel)
    {
        var text = request.RequiredField("iduser_inbox", 19);
        if (!long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var id))
        {
            throw new RequestRefusedException(request.RefusalStatus, "iduser_inbox is a message id");
        }

        var accountId = request.AccountId;
        var found = await database.RunAsync(c => InboxReads.MarkRead(c, accountId, id), cancel);
        return found ? ApiAnswer.Ok(new JsonArray()) : throw new RequestRefusedException(request.RefusalStatus, "no such message");
    }

    public ApiAnswer Refuse(int status, string reason) => ApiAnswer.Refusal(status, reason, new JsonArray());
}
