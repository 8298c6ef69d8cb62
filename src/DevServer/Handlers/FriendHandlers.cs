using System.Globalization;
using System.Text.Json.Nodes;
using DevServer.Api;
using DevServer.Data;

namespace DevServer.Handlers;

/// <summary>2024 friend list, no fields: the caller's friends as <c>FriendData</c>, most trophies first.</summary>
[RequestCode("2024")]
internal sealed class FriendListHandler(Database database) : IRequestHandler
{
    public async Task<ApiAnswer> HandleAsync(ApiRequest request, CancellationToken cancel)
    {
        var accountId = request.AccountId;
        var rows = await database.RunAsync(c => Friends.Of(c, accountId), cancel);
        return ApiAnswer.Ok(new JsonArray([.. rows.Select(r => (JsonNode)new JsonObject
        {
            ["iduser"] = r.AccountId,
            ["username"] = r.Username,
            ["trophy_rank"] = FriendAnswers.Unranked,
            ["trophy_tier"] = "",
            ["thropy"] = r.Trophy,
            ["level_user"] = r.Level,
        })]));
    }

    public ApiAnswer Refuse(int status, string reason) => ApiAnswer.Refusal(status, reason, new JsonArray());
}

/// <summary>
/// 3017 add friend, field data <c>email</c>: the friend address read from another player's code (never
/// an e-mail: a guest's e-mail signs it in). The two become friends of each other. Refused with 301701
/// for an address no player has and 301702 for the caller's own address or a friend already listed.
/// </summary>
[RequestCode("3017")]
internal sealed class AddFriendHandler(Database database, TimeProvider time) : IRequestHandler
{
    public const int NoSuchAddress = 301701;
    public const int AlreadyFriends = 301702;

    public async Task<ApiAnswer> HandleAsync(ApiRequest request, CancellationToken cancel)
    {
        var address = request.RequiredField("email", 64);
        var accountId = request.AccountId;
        var now = time.GetUtcNow().ToUnixTimeSeconds();
        var status = await database.RunAsync(c =>
        {
            var friend = Friends.OwnerOf(c, address);
            if (friend == null || Villages.FindPlayer(c, friend.Value) == null)
            {
                return NoSuchAddress;
            }

            return friend.Value == accountId || !Friends.Add(c, accountId, friend.Value, now) ? AlreadyFriends : ApiStatus.Ok;
        }, cancel);
        return status == ApiStatus.Ok ? ApiAnswer.Ok(null) : throw new RequestRefusedException(status, "the friend address is unknown, the caller's own or already a friend's");
    }
}

/// <summary>
/// 3020 remove friend, field data <c>iduser</c>: ends the friendship on both sides. Refused with
/// 302001 for an id that is not a number and 302002 for a player who is not the caller's friend.
/// </summary>
[RequestCode("3020")]
internal sealed class RemoveFriendHandler(Database database) : IRequestHandler
{
    public async Task<ApiAnswer> HandleAsync(ApiRequest request, CancellationToken cancel)
    {
        var friendId = request.IdField("iduser", 19, "iduser must be a player's id");

        var accountId = request.AccountId;
        var removed = await database.RunAsync(c => Friends.Remove(c, accountId, friendId), cancel);
        return removed ? ApiAnswer.Ok(null) : throw new RequestRefusedException(302002, "that player is not a friend");
    }
}

/// <summary>
/// 2023 leaderboard, no fields: every player with a village as <c>LeaderboardDataDetail</c>, most
/// trophies first (ids and trophies as text), the first <see cref="Limit"/> of them.
/// </summary>
[RequestCode("2023")]
internal sealed class LeaderboardHandler(Database database) : IRequestHandler
{
    public const int Limit = 200;

    public async Task<ApiAnswer> HandleAsync(ApiRequest request, CancellationToken cancel)
    {
        var rows = await database.RunAsync(c => Friends.Leaderboard(c, Limit), cancel);
        return ApiAnswer.Ok(new JsonArray([.. rows.Select(r => (JsonNode)new JsonObject
        {
            ["iduser"] = r.AccountId.ToString(CultureInfo.InvariantCulture),
            ["username"] = r.Username,
            ["trophy_rank"] = FriendAnswers.Unranked,
            ["trophy_tier"] = "",
            ["thropy"] = r.Trophy.ToString(CultureInfo.InvariantCulture),
            ["level_user"] = r.Level,
        })]));
    }

    public ApiAnswer Refuse(int status, string reason) => ApiAnswer.Refusal(status, reason, new JsonArray());
}

internal static class FriendAnswers
{
    // the server keeps no divisions yet; every player is unranked, as in the stats
    public const string Unranked = "Unranked";
}
