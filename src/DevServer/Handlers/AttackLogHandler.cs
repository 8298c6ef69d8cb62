using System.Text.Json;
using System.Text.Json.Nodes;
using DevServer.Api;
using DevServer.Data;
using DevServer.Master;

namespace DevServer.Handlers;

/// <summary>
/// 3008 attack log, record data: the <c>AttackAndDefenseLog</c> of an attack just fought. It is kept
/// as the caller's attack log and, when the opponent is a player, as that player's defence log with
/// the caller as the attacker; the opponent loses the loot taken from its purse, and the loot goes to
/// the caller's (<see cref="Purses.Credit"/>; the client has added it during the battle). The trophies at
/// stake move: the attacker gains <c>jumlah_menang</c> on a win (<c>status</c> 1) or loses
/// <c>jumlah_kalah</c>, the defender the opposite; nobody falls below 0. The answer is
/// <c>PVPClass</c>: the caller's new standing. Refused with 300801 for a record that is not a log
/// and 300802 for an attack on oneself.
/// </summary>
[RequestCode("3008")]
internal sealed class AttackLogHandler(Database database, MasterData master, TimeProvider time) : IRequestHandler
{
    public const int NotALog = 300801;
    public const int OwnVillage = 300802;

    /// <summary>The most trophies one attack can move; the client's stakes never exceed 39.</summary>
    public const int MostTrophies = 60;

    public async Task<ApiAnswer> HandleAsync(ApiRequest request, CancellationToken cancel)
    {
        if (request.Data is not { ValueKind: JsonValueKind.Object } data || JsonNode.Parse(data.GetRawText()) is not JsonObject log)
        {
            throw new RequestRefusedException(NotALog, "data must be an attack log");
        }

        var me = request.AccountId;
        var defender = Number(log, "iduser_pvp");
        if (defender == me)
        {
            throw new RequestRefusedException(OwnVillage, "a player does not attack their own village");
        }

        var won = Number(log, "status") == 1;
        var gain = (int)Math.Clamp(Number(log, "jumlah_menang"), 0, MostTrophies);
        var loss = (int)Math.Clamp(Number(log, "jumlah_kalah"), 0, MostTrophies);
        var clock = time.GetUtcNow();
        var now = clock.ToUnixTimeSeconds();
        var trophy = await database.RunAsync(c =>
        {
            CreditLoot(c, me, clock, log);
            log["iduser"] = me;
            log["attack_or_defense"] = 0;
            Store(c, me, 0, log, now);
            var mine = Move(c, me, won ? gain : -loss);
            if (defender > 0 && Villages.FindPlayer(c, defender) != null)
            {
                var defence = (JsonObject)log.DeepClone();
                defence["iduser_pvp"] = me;
                defence["username"] = Villages.FindPlayer(c, me)?.Username ?? "";
                defence["attack_or_defense"] = 1;
                Store(c, defender, 1, defence, now);
                Move(c, defender, won ? -gain : loss);
                Purses.Lose(c, defender, Purses.Coin, Number(log, "coin_looted"));
                Purses.Lose(c, defender, Purses.Mana, Number(log, "mana_looted"));
                Purses.Lose(c, defender, Purses.DarkMana, Number(log, "dark_mana_looted"));
            }

            return mine;
        }, cancel);

        return ApiAnswer.Ok(new JsonObject { ["iduser"] = me, ["trophy"] = trophy, ["trophy_rank"] = "Unranked", ["trophy_tier"] = "" });
    }

    private static void Store(Microsoft.Data.Sqlite.SqliteConnection c, long account, int side, JsonObject log, long now) =>
        c.Command(
                "INSERT INTO battle_logs (account_id, attack_or_defense, log, created) VALUES ($a, $s, $l, $t)",
                ("$a", account), ("$s", side), ("$l", log.ToJsonString()), ("$t", now))
            .ExecuteNonQuery();

    // trophies move by the amount, never below 0; returns the new count
    private static int Move(Microsoft.Data.Sqlite.SqliteConnection c, long account, int by)
    {
        c.Command("UPDATE players SET trophy = MAX(0, trophy + $b) WHERE account_id = $a", ("$a", account), ("$b", by)).ExecuteNonQuery();
        return Villages.FindPlayer(c, account)?.Trophy ?? 0;
    }

    /// <summary>The money of an accepted attack: its loot into the attacker's purse.</summary>
    private void CreditLoot(Microsoft.Data.Sqlite.SqliteConnection c, long attacker, DateTimeOffset now, JsonObject log)
    {
        Purses.Credit(c, attacker, master, now, Purses.Coin, Number(log, "coin_looted"));
        Purses.Credit(c, attacker, master, now, Purses.Mana, Number(log, "mana_looted"));
        Purses.Credit(c, attacker, master, now, Purses.DarkMana, Number(log, "dark_mana_looted"));
    }

    private static long Number(JsonObject log, string key) =>
        log[key] is JsonValue v && v.TryGetValue<long>(out var n) ? n : log[key] is JsonValue t && t.TryGetValue<string>(out var s) && long.TryParse(s, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var p) ? p : 0;
}
