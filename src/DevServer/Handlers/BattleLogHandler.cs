using System.Text.Json;
using System.Text.Json.Nodes;
using DevServer.Api;
using DevServer.Data;

namespace DevServer.Handlers;

/// <summary>
/// 2016 battle logs, field data with <c>attack_or_defence</c> "0" (the caller's attacks) or "1"
/// (attacks on the caller): a list of <c>AttackAndDefenseLog</c>, newest first, at most
/// <see cref="MaxLogs"/>. Refused with 201601 and an empty list for any other value.
/// </summary>
[RequestCode("2016")]
internal sealed class BattleLogHandler(Database database) : IRequestHandler
{
    public const int MaxLogs = 50;

    public async Task<ApiAnswer> HandleAsync(ApiRequest request, CancellationToken cancel)
    {
        var side = request.RequiredField("attack_or_defence", 8) switch
        {
            "0" => 0,
            "1" => 1,
            _ => throw new RequestRefusedException(request.RefusalStatus, "attack_or_defence is 0 or 1"),
        };

        var accountId = request.AccountId;
        var logs = await database.RunAsync(c =>
        {
            var texts = new List<string>();
            using var reader = c.Command(
                    "SELECT log FROM battle_logs WHERE account_id = $a AND attack_or_defense = $s ORDER BY created DESC, id DESC LIMIT $n",
                    ("$a", accountId), ("$s", side), ("$n", MaxLogs))
                .ExecuteReader();
            while (reader.Read())
            {
                texts.Add(reader.GetString(0));
            }

            return texts;
        }, cancel);

        var list = new JsonArray();
        foreach (var text in logs)
        {
            // Stored by the server itself; a row that no longer reads as a log is left out.
            try
            {
                if (JsonNode.Parse(text) is JsonObject log)
                {
                    log["attack_or_defense"] = side;
                    list.Add(log);
                }
            }
            catch (JsonException)
            {
            }
        }

        return ApiAnswer.Ok(list);
    }

    public ApiAnswer Refuse(int status, string reason) => ApiAnswer.Refusal(status, reason, new JsonArray());
}
