using System.Globalization;
using System.Text.Json.Nodes;
using DevServer.Api;
using DevServer.Data;

namespace DevServer.Handlers;

/// <summary>
/// 2018 inbox, echo data without fields: the caller's messages, newest first, as <c>InboxData</c>
/// with every value text; <c>status</c> "0" unread, "1" read. A new player's inbox is empty.
/// </summary>
[RequestCode("2018")]
internal sealed class InboxHandler(Database database) : IRequestHandler
{
    public async Task<ApiAnswer> HandleAsync(ApiRequest request, CancellationToken cancel)
    {
        var accountId = request.AccountId;
        var messages = await database.RunAsync(c => Inbox.Messages(c, accountId), cancel);
        return ApiAnswer.Ok(new JsonArray([.. messages.Select(m => (JsonNode)new JsonObject
        {
            ["iduser_inbox"] = m.Id.ToString(CultureInfo.InvariantCulture),
            ["nama_pengirim"] = m.SenderName,
            ["divisi_pengirim"] = m.SenderDivision,
            ["title"] = m.Title,
            ["message"] = m.Message,
            ["status"] = m.IsRead ? "1" : "0",
            ["created_at"] = DateTimeOffset.FromUnixTimeSeconds(m.Created).UtcDateTime.ToString(DevServerOptions.MaintenanceTimeFormat, CultureInfo.InvariantCulture),
        })]));
    }

    public ApiAnswer Refuse(int status, string reason) => ApiAnswer.Refusal(status, reason, new JsonArray());
}
