using System.Text.Json.Nodes;
using DevServer.Api;
using DevServer.Master;

namespace DevServer.Handlers;

/// <summary>2026 clan types, field data without fields: a list of <c>DataClanType</c>, ids from 1.</summary>
[RequestCode("2026")]
internal sealed class ClanTypeHandler(MasterData master) : IRequestHandler
{
    public Task<ApiAnswer> HandleAsync(ApiRequest request, CancellationToken cancel) =>
        Task.FromResult(ApiAnswer.Ok(ClanMasterAnswers.Types(master, MasterAnswers.Language)));

    public ApiAnswer Refuse(int status, string reason) => ApiAnswer.Refusal(status, reason, new JsonArray());
}
