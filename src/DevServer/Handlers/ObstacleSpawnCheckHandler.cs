using System.Text.Json.Nodes;
using DevServer.Api;

namespace DevServer.Handlers;

/// <summary>1014 obstacle spawn check, echo data without fields: <c>{"status": true}</c>, new obstacles may appear.</summary>
[RequestCode("1014")]
internal sealed class ObstacleSpawnCheckHandler : IRequestHandler
{
    public Task<ApiAnswer> HandleAsync(ApiRequest request, CancellationToken cancel) =>
        Task.FromResult(ApiAnswer.Ok(new JsonObject { ["status"] = true }));
}
