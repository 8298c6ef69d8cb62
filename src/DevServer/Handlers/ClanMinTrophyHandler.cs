using System.Text.Json.Nodes;
using DevServer.Api;
using DevServer.Master;

namespace DevServer.Handlers;

/// <summary>2032 minimum-trophy options of a new clan, field data without fields: a list of <c>DataClanMinTrophy</c>, rising from 0.</summary>
[RequestCode("2032")]
internal sealed class ClanMinTrophyHandler(MasterData master) : IRequestHandler
{
    public Task<ApiAnswer> HandleAsync(ApiRequest request, CancellationToken cancel) =>
        Task.FromResult(ApiAnswer.Ok(ClanMasterAnswers.MinTrophy(master)));

    public ApiAnswer Refuse(int status, string reason) => ApiAnswer.Refusal(status, reason, new JsonArray());
}
