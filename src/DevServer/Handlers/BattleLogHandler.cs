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
internal sealed class BattleLogHandler(Database database, TimeProvider time) : IRequestHandler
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
        var now = time.GetUtcNow().ToUnixTimeSeconds();
        var (logs, lastLogout) = await database.RunAsync(c =>
        {
            var rows = new List<(string Text, long Created)>();
            using (var reader = c.Command(
                    "SELECT log, created FROM battle_logs WHERE account_id = $a AND attack_or_defense = $s ORDER BY created DESC, id DESC LIMIT $n",
                    ("$a", accountId), ("$s", side), ("$n", MaxLogs))
                .ExecuteReader())
            {
                while (reader.Read())
                {
                    rows.Add((reader.GetString(0), reader.GetInt64(1)));
                }
            }

            // before a first logout, since the account began
            var since = c.Command("SELECT COALESCE(last_logout, created) FROM accounts WHERE id = $a", ("$a", accountId)).ExecuteScalar();
            return (rows, since is long t ? t : now);
        }, cancel);

        var list = new JsonArray();
        foreach (var (text, created) in logs)
        {
            // Stored by the server itself; a row that no longer reads as a log is left out.
            try
            {
                if (JsonNode.Parse(text) is JsonObject log)
                {
                    log["attack_or_defense"] = side;

                    // seconds since the battle and since the last logout: the defences newer than the logout pop up at start
                    log["selisih_pvp"] = Math.Max(0, now - created);
                    log["selisih_logout"] = Math.Max(0, now - lastLogout);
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
