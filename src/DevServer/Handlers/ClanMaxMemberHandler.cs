using System.Text.Json.Nodes;
using DevServer.Api;
using DevServer.Master;

namespace DevServer.Handlers;

/// <summary>2033 maximum-member options of a new clan, field data without fields: a list of <c>DataClanMaxMember</c>.</summary>
[RequestCode("2033")]
internal sealed class ClanMaxMemberHandler(MasterData master) : IRequestHandler
{
    public Task<ApiAnswer> HandleAsync(ApiRequest request, CancellationToken cancel) =>
        Task.FromResult(ApiAnswer.Ok(ClanMasterAnswers.MaxMember(master)));

    public ApiAnswer Refuse(int status, string reason) => ApiAnswer.Refusal(status, reason, new JsonArray());
}
