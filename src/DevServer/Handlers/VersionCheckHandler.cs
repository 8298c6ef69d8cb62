using System.Text.Json.Nodes;
using DevServer.Api;

namespace DevServer.Handlers;

/// <summary>1010 version check, no data: answers <c>CheckAPKVersion</c> with the current client version of the settings.</summary>
[RequestCode("1010")]
internal sealed class VersionCheckHandler(DevServerOptions options) : IRequestHandler
{
    public Task<ApiAnswer> HandleAsync(ApiRequest request, CancellationToken cancel) =>
        Task.FromResult(ApiAnswer.Ok(new JsonObject { ["application_version"] = options.ApplicationVersion }));
}
