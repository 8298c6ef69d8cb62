using System.Text.Json.Nodes;
using DevServer.Api;
using DevServer.Auth;
using DevServer.Data;

namespace DevServer.Handlers;

/// <summary>1008 logout: ends the session of the key it was sent with.</summary>
[RequestCode("1008")]
internal sealed class LogoutHandler(Database database) : IRequestHandler
{
    public async Task<ApiAnswer> HandleAsync(ApiRequest request, CancellationToken cancel)
    {
        // The dispatcher has proven the key, so it is text here.
        var keyHash = Credentials.HashApiKey(request.Body.GetProperty("apikey").GetString()!);
        await database.RunAsync(c => Sessions.End(c, keyHash), cancel);
        return ApiAnswer.Ok(JsonValue.Create("logged out"));
    }
}
