using System.Text.Json.Nodes;
using DevServer.Api;
using DevServer.Master;

namespace DevServer.Handlers;

/// <summary>2027 clan icons, field data without fields: a list of <c>DataClanIcon</c>, one per icon button.</summary>
[RequestCode("2027")]
internal sealed class ClanIconHandler(MasterData master) : IRequestHandler
{
    public Task<ApiAnswer> HandleAsync(ApiRequest request, CancellationToken cancel) =>
        Task.FromResult(ApiAnswer.Ok(ClanMasterAnswers.Icons(master, MasterAnswers.Language)));

    public ApiAnswer Refuse(int status, string reason) => ApiAnswer.Refusal(status, reason, new JsonArray());
}
