using System.Text.Json.Nodes;
using DevServer.Api;
using DevServer.Data;
using DevServer.Master;

namespace DevServer.Handlers;

/// <summary>2035 achievement claims, field data without fields: the achievements whose reward the caller has claimed, as <c>[{"idachievement": id}]</c>.</summary>
[RequestCode("2035")]
internal sealed class AchievementClaimsHandler(Database database) : IRequestHandler
{
    public async Task<ApiAnswer> HandleAsync(ApiRequest request, CancellationToken cancel)
    {
        var accountId = request.AccountId;
        var ids = await database.RunAsync(c => Achievements.Claimed(c, accountId), cancel);
        return ApiAnswer.Ok(new JsonArray([.. ids.Select(id => (JsonNode)new JsonObject { ["idachievement"] = id })]));
    }

    public ApiAnswer Refuse(int status, string reason) => ApiAnswer.Refusal(status, reason, new JsonArray());
}

/// <summary>
/// 3030 achievement claim, field data <c>idachievement</c> (the platform id): credits the
/// achievement's crystals and experience once, when the caller's village has reached it as the server
/// sees it (the platform's progress is the client's and proves nothing). Answers what was credited,
/// <c>{"idachievement", "crystal", "experience"}</c>. Refused with 303001 for an unknown achievement,
/// 303002 for one not reached and 303003 for one claimed before.
/// </summary>
[RequestCode("3030")]
internal sealed class AchievementClaimHandler(Database database, MasterData master, TimeProvider time) : IRequestHandler
{
    public const int Unknown = 303001;
    public const int NotReached = 303002;
    public const int ClaimedBefore = 303003;

    public async Task<ApiAnswer> HandleAsync(ApiRequest request, CancellationToken cancel)
    {
        var id = request.RequiredField("idachievement", 64);
        var achievement = Achievements.Find(id) ?? throw new RequestRefusedException(Unknown, "no achievement has this id");
        var accountId = request.AccountId;
        var now = time.GetUtcNow();
        var status = await database.RunAsync(c =>
        {
            if (!Achievements.Reached(c, accountId, achievement))
            {
                return NotReached;
            }

            if (!Achievements.RecordClaim(c, accountId, achievement, now))
            {
                return ClaimedBefore;
            }

            Achievements.CreditReward(c, accountId, master, achievement);
            return ApiStatus.Ok;
        }, cancel);
        return status switch
        {
            ApiStatus.Ok => ApiAnswer.Ok(new JsonObject { ["idachievement"] = achievement.Id, ["crystal"] = achievement.Crystal, ["experience"] = achievement.Experience }),
            NotReached => throw new RequestRefusedException(NotReached, "the village has not reached the achievement"),
            _ => throw new RequestRefusedException(ClaimedBefore, "the reward was claimed before"),
        };
    }
}
