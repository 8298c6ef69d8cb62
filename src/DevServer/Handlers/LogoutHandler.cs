using System.Text.Json.Nodes;
using DevServer.Api;
using DevServer.Auth;
using DevServer.Data;

namespace DevServer.Handlers;

/// <summary>1008 logout: ends the session of the key it was sent with and notes when, for the defences since.</summary>
[RequestCode("1008")]
internal sealed class LogoutHandler(Database database, TimeProvider time) : IRequestHandler
{
    public async Task<ApiAnswer> HandleAsync(ApiRequest request, CancellationToken cancel)
    {
        // The dispatcher has proven the key, so it is text here.
        var keyHash = Credentials.HashApiKey(request.Body.GetProperty("apikey").GetString()!);
        var accountId = request.AccountId;
        var now = time.GetUtcNow().ToUnixTimeSeconds();
        await database.RunAsync(c =>
        {
            c.Command("UPDATE accounts SET last_logout = $t WHERE id = $a", ("$t", now), ("$a", accountId)).ExecuteNonQuery();
            return Sessions.End(c, keyHash);
        }, cancel);
        return ApiAnswer.Ok(JsonValue.Create("logged out"));
    }
}
