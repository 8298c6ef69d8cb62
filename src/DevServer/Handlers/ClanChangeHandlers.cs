using System.Globalization;
using DevServer.Api;
using DevServer.Data;
using DevServer.Master;
using Microsoft.Data.Sqlite;
using static DevServer.Data.ClanChanges;

namespace DevServer.Handlers;

/// <summary>Field reading shared by the clan changes: ids are positive whole numbers.</summary>
internal static class ClanFields
{
    public static long Id(ApiRequest request, string name, int refused) => request.IdField(name, 12, $"{name} is not an id", refused);

    public static int Number(ApiRequest request, string name, int refused) =>
        int.TryParse(request.RequiredField(name, 9), NumberStyles.None, CultureInfo.InvariantCulture, out var n)
            ? n
            : throw new RequestRefusedException(refused, $"{name} is not a whole number");

    public static ApiAnswer Answer(Outcome outcome, int refused, string what) => outcome == Outcome.Done
        ? ApiAnswer.Ok(null)
        : throw new RequestRefusedException(refused + (int)outcome - 1, $"{what}: {outcome}");

    /// <summary>
    /// Runs one change for the caller's account and answers it: done, or refused with the request's
    /// first refusal status + outcome - 1 (<paramref name="what"/> says what did not happen).
    /// </summary>
    public static async Task<ApiAnswer> ChangeAsync(
        Database database, ApiRequest request, Func<SqliteConnection, long, Outcome> change, string what, CancellationToken cancel)
    {
        var accountId = request.AccountId;
        var outcome = await database.RunAsync(c => change(c, accountId), cancel);
        return Answer(outcome, request.RefusalStatus, what);
    }
}

/// <summary>
/// 3021 clan created, field data {<c>idclan_m_type</c>, <c>idclan_m_icon</c>, <c>name</c>,
/// <c>description</c>, <c>minimun_tropy</c>}: the caller leads a new clan with room for the first
/// maximum-member option, paid with <see cref="ClanChanges.CreatePrice"/> coins. Refused with
/// 302101 for fields out of range, and with 302101 + outcome - 1 for a caller already in a clan (302105) or
/// without the coins (302108); a refusal takes nothing.
/// </summary>
[RequestCode("3021")]
internal sealed class ClanCreateHandler(Database database, MasterData master, TimeProvider time) : IRequestHandler
{
    public const int NameLength = 30;
    public const int DescriptionLength = 200;

    public async Task<ApiAnswer> HandleAsync(ApiRequest request, CancellationToken cancel)
    {
        var refused = request.RefusalStatus;
        var type = ClanFields.Number(request, "idclan_m_type", refused);
        var icon = ClanFields.Number(request, "idclan_m_icon", refused);
        var minTrophy = ClanFields.Number(request, "minimun_tropy", refused);
        var name = request.RequiredField("name", NameLength).Trim();
        var description = request.RequiredField("description", DescriptionLength).Trim();
        var clans = master.Clans;
        if (type < 1 || type > clans.Types.Count || icon < 1 || icon > clans.Icons.Count)
        {
            throw new RequestRefusedException(refused, "no such clan type or icon");
        }

        if (minTrophy > clans.MinTrophy.Max(t => t.Amount))
        {
            throw new RequestRefusedException(refused, "the trophies to join are above every option");
        }

        if (name.Length == 0 || name.Any(char.IsControl) || description.Any(char.IsControl))
        {
            throw new RequestRefusedException(refused, "a clan needs a name of printable characters");
        }

        var accountId = request.AccountId;
        var now = time.GetUtcNow();
        var (outcome, _) = await database.RunAsync(c =>
        {
            Villages.Ensure(c, accountId, master, now);
            return ClanChanges.Create(c, accountId, name, description, icon, type, minTrophy, clans.MaxMember[0].Amount, now);
        }, cancel);
        return ClanFields.Answer(outcome, refused, "the clan was not created");
    }
}

/// <summary>
/// 3022 join or invite, field data {<c>idclan</c>, <c>iduser</c>, <c>status</c>}. Status 1: the
/// caller (who must be <c>iduser</c>) joins an open clan. Status 2: an officer of the clan invites
/// <c>iduser</c>. Refusals as the client shows them: 302201 full, 302202 too few trophies, 302203 not
/// open to joining, 302204 already in a clan, 302205 no such clan, 302206 invited already; 302207
/// for anything else (fields, or an invitation the caller may not send).
/// </summary>
[RequestCode("3022")]
internal sealed class ClanJoinHandler(Database database, MasterData master, TimeProvider time) : IRequestHandler
{
    public const int Full = 302201;
    public const int TooFewTrophies = 302202;
    public const int NotOpen = 302203;
    public const int AlreadyInClan = 302204;
    public const int NoSuchClan = 302205;
    public const int AlreadyAsked = 302206;
    public const int Other = 302207;

    public async Task<ApiAnswer> HandleAsync(ApiRequest request, CancellationToken cancel)
    {
        long clanId, userId;
        int status;
        try
        {
            clanId = ClanFields.Id(request, "idclan", Other);
            userId = ClanFields.Id(request, "iduser", Other);
            status = ClanFields.Number(request, "status", Other);
        }
        catch (RequestRefusedException e)
        {
            // a malformed field must not read as one of the refusals the player is told about
            throw new RequestRefusedException(Other, e.Message);
        }

        var accountId = request.AccountId;
        var now = time.GetUtcNow();
        var outcome = status switch
        {
            Clans.Joined when userId == accountId => await database.RunAsync(c =>
            {
                Villages.Ensure(c, accountId, master, now);
                return ClanChanges.Join(c, accountId, clanId, now);
            }, cancel),
            Clans.Invited when userId != accountId => await database.RunAsync(c => ClanChanges.Invite(c, accountId, clanId, userId, now), cancel),
            _ => Outcome.NotAllowed,
        };
        return outcome switch
        {
            Outcome.Done => ApiAnswer.Ok(null),
            Outcome.Full => throw new RequestRefusedException(Full, "the clan is full"),
            Outcome.TooFewTrophies => throw new RequestRefusedException(TooFewTrophies, "the caller has too few trophies"),
            Outcome.NotOpen => throw new RequestRefusedException(NotOpen, "the clan takes members by invitation only"),
            Outcome.AlreadyInClan => throw new RequestRefusedException(AlreadyInClan, "already in a clan"),
            Outcome.NoSuchClan => throw new RequestRefusedException(NoSuchClan, "no such clan"),
            Outcome.AlreadyAsked => throw new RequestRefusedException(AlreadyAsked, "invited already"),
            _ => throw new RequestRefusedException(Other, "the caller may not do this"),
        };
    }
}

/// <summary>
/// 3023 leave or remove, field data {<c>iduser</c>, <c>idclan</c>, <c>sisa</c>}: with the caller's
/// own id he leaves the clan (or turns its invitation down), else an officer removes a player of
/// lower rank. <c>sisa</c> is not read. Refused with 302301 + outcome - 1 (a leader of a clan with
/// members who has not handed it over, 302309).
/// </summary>
[RequestCode("3023")]
internal sealed class ClanLeaveHandler(Database database) : IRequestHandler
{
    public async Task<ApiAnswer> HandleAsync(ApiRequest request, CancellationToken cancel)
    {
        var refused = request.RefusalStatus;
        var userId = ClanFields.Id(request, "iduser", refused);
        var clanId = ClanFields.Id(request, "idclan", refused);
        return await ClanFields.ChangeAsync(database, request, (c, caller) => ClanChanges.LeaveOrRemove(c, caller, clanId, userId), "nobody left the clan", cancel);
    }
}

/// <summary>
/// 3028 role change, field data {<c>iduser_clan</c>: a membership id, <c>type</c>: the role + 1}:
/// an officer sets the role of a member below him to a role below his own; the leader may name a new
/// leader and becomes co-leader. Refused with 302801 + outcome - 1.
/// </summary>
[RequestCode("3028")]
internal sealed class ClanRoleHandler(Database database) : IRequestHandler
{
    public async Task<ApiAnswer> HandleAsync(ApiRequest request, CancellationToken cancel)
    {
        var refused = request.RefusalStatus;
        var membershipId = ClanFields.Id(request, "iduser_clan", refused);
        var type = ClanFields.Number(request, "type", refused);
        return await ClanFields.ChangeAsync(database, request, (c, caller) => ClanChanges.ChangeRole(c, caller, membershipId, type), "the role stays", cancel);
    }
}

/// <summary>
/// 3029 invitation accepted, field data {<c>idclan</c>, <c>iduser</c>, <c>status</c>: 1}: the caller
/// takes up an invitation he holds, when he is in no clan and the clan has room and his trophies reach
/// its floor. <c>iduser</c> is not trusted: the caller is the key's account. Refused with 302901 + outcome - 1.
/// </summary>
[RequestCode("3029")]
internal sealed class ClanAcceptHandler(Database database) : IRequestHandler
{
    public async Task<ApiAnswer> HandleAsync(ApiRequest request, CancellationToken cancel)
    {
        var refused = request.RefusalStatus;
        var clanId = ClanFields.Id(request, "idclan", refused);
        if (ClanFields.Number(request, "status", refused) != Clans.Joined)
        {
            throw new RequestRefusedException(refused, "only status 1 accepts; turning down is 3023");
        }

        return await ClanFields.ChangeAsync(database, request, (c, caller) => ClanChanges.Accept(c, caller, clanId), "the invitation was not taken up", cancel);
    }
}
