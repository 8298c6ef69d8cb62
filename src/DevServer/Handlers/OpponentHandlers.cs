using System.Reflection;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;
using DevServer.Api;
using DevServer.Data;
using DevServer.Master;
using Microsoft.Data.Sqlite;

namespace DevServer.Handlers;

/// <summary>
/// 2013 opponent search: one opponent near the caller's trophies, from the other players who have a
/// village and no running shield and from the authored villages shipped with the server (so a player
/// alone always finds one), never the caller. The answer is <c>PVPData</c>: <c>data</c> a one-entry
/// list of <c>iduser_pvp</c>, <c>userDataEnemy</c> (stats whose coin, mana and dark mana are the loot
/// on offer), <c>userStructurEnemy</c> (nine maps), and the <c>attack_offer_id</c> and
/// <c>battle_seed</c> of the attack offer it opens (<see cref="AttackOffers"/>).
/// A search that finds one costs <see cref="Purses.FindMatchPrice"/> coins, which the client took
/// before it asked; one that finds nobody costs nothing. Refused with 201301 when there is no
/// opponent, 201302 when the purse does not hold the price.
/// </summary>
[RequestCode("2013")]
internal sealed class OpponentSearchHandler(Database database, MasterData master, TimeProvider time) : IRequestHandler
{
    public const int TooPoor = 201302;

    /// <summary>How many of the nearest candidates the pick is made from, so searches vary.</summary>
    public const int NearestPool = 3;

    public async Task<ApiAnswer> HandleAsync(ApiRequest request, CancellationToken cancel)
    {
        var me = request.AccountId;
        var now = time.GetUtcNow();
        var answer = await database.RunAsync(c =>
        {
            var trophy = Villages.FindPlayer(c, me)?.Trophy ?? 0;
            var candidates = Opponents.Players(c, me, now)
                .Select(p => (Id: p.Id, Trophy: p.Trophy, Authored: (AuthoredVillage?)null))
                .Concat(AuthoredVillages.All.Select(v => (Id: v.Id, Trophy: v.Trophy, Authored: (AuthoredVillage?)v)))
                .Where(x => x.Id != me)
                .OrderBy(x => Math.Abs((long)x.Trophy - trophy)).ThenBy(x => x.Id)
                .Take(NearestPool)
                .ToList();
            if (candidates.Count == 0)
            {
                return null;
            }

            // the money of the search
            Villages.Ensure(c, me, master, now);
            if (!Purses.Charge(c, me, Purses.Coin, Purses.FindMatchPrice))
            {
                throw new RequestRefusedException(TooPoor, "the purse does not hold the price of a search");
            }

            var pick = candidates[Random.Shared.Next(candidates.Count)];
            if (pick.Authored == null)
            {
                // the village as it stands once a row of walls its owner left resting has settled
                VillageChecks.SettleWallRows(c, pick.Id, master, now, VillageChecks.RowSettle);
            }

            var entry = pick.Authored is { } authored ? Opponents.Of(authored, master) : Opponents.Of(c, pick.Id, master);
            AttackOffers.Open(c, master, me, trophy, entry, now);
            return entry;
        }, cancel);
        return answer != null
            ? ApiAnswer.Ok(new JsonArray(answer))
            : throw new RequestRefusedException(request.RefusalStatus, "there is no opponent to attack now");
    }
}

/// <summary>
/// 3019 revenge, field data <c>iduser</c>: the village of a player who attacked the caller, as one
/// <c>PVPDataList</c> in <c>data</c> with the <c>attack_offer_id</c> and <c>battle_seed</c> of the
/// attack offer it opens. Refused with 301901 for an id that is not a number, not a player with a
/// village, or the caller's own; with <see cref="NotAnAttacker"/> for a player who is not an attacker
/// in the caller's defence log (a revenge shows a village and its loot, which only a victim may ask
/// for); with <see cref="Shielded"/> while that player's shield runs.
/// </summary>
[RequestCode("3019")]
internal sealed class RevengeHandler(Database database, MasterData master, TimeProvider time) : IRequestHandler
{
    public const int NotAnAttacker = 301951;
    public const int Shielded = 301952;

    public async Task<ApiAnswer> HandleAsync(ApiRequest request, CancellationToken cancel)
    {
        var refused = request.RefusalStatus;
        var attacker = request.IdField("iduser", 19, "iduser must be a player's id");

        var me = request.AccountId;
        if (attacker == me)
        {
            throw new RequestRefusedException(refused, "a player takes no revenge on their own village");
        }

        var now = time.GetUtcNow();
        return await database.RunAsync(c =>
        {
            if (Villages.FindPlayer(c, attacker) == null || Villages.Structures(c, attacker).Count == 0)
            {
                throw new RequestRefusedException(refused, "there is no such player to attack");
            }

            if (!BattleLogs.HasDefenceAgainst(c, me, attacker))
            {
                throw new RequestRefusedException(NotAnAttacker, "that player is not in the defence log");
            }

            if (Shields.Of(c, attacker, now).Remaining > 0)
            {
                throw new RequestRefusedException(Shielded, "that player's shield is up");
            }

            VillageChecks.SettleWallRows(c, attacker, master, now, VillageChecks.RowSettle);
            var entry = Opponents.Of(c, attacker, master);
            AttackOffers.Open(c, master, me, Villages.FindPlayer(c, me)?.Trophy ?? 0, entry, now);
            return ApiAnswer.Ok(entry);
        }, cancel);
    }
}

/// <summary>One opponent as the client reads it.</summary>
internal static class Opponents
{
    /// <summary>The share of a real player's purse that is on offer to an attacker, in percent.</summary>
    public const int LootPercent = 20;

    /// <summary>Every other player who has at least one structure and no running shield, with their trophies.</summary>
    public static List<(long Id, int Trophy)> Players(SqliteConnection connection, long exceptId, DateTimeOffset now)
    {
        var rows = new List<(long, int)>();
        using var reader = connection.Command(
                """
                SELECT p.account_id, p.trophy FROM players p
                WHERE p.account_id <> $a AND EXISTS (SELECT 1 FROM player_structures s WHERE s.account_id = p.account_id)
                  AND NOT EXISTS (SELECT 1 FROM player_shields h WHERE h.account_id = p.account_id AND h.ends > $now)
                """,
                ("$a", exceptId), ("$now", now.ToUnixTimeSeconds()))
            .ExecuteReader();
        while (reader.Read())
        {
            rows.Add((reader.GetInt64(0), reader.GetInt32(1)));
        }

        return rows;
    }

    public static JsonObject Of(SqliteConnection connection, long id, MasterData master)
    {
        var player = Villages.FindPlayer(connection, id)!;
        var structures = Villages.Structures(connection, id);
        long Loot(int currency) => (Purses.Get(connection, id, currency) ?? 0) * LootPercent / 100;
        var purse = new Dictionary<int, long>
        {
            [Purses.Coin] = Loot(Purses.Coin),
            [Purses.Mana] = Loot(Purses.Mana),
            [Purses.DarkMana] = Loot(Purses.DarkMana),
            [Purses.Crystal] = 0,
        };
        return Entry(id, VillageAnswers.Stats(id, player, Villages.Maps(connection, id), structures, purse, master), structures);
    }

    public static JsonObject Of(AuthoredVillage village, MasterData master)
    {
        var rows = new List<StructureRow>();
        var slot = 0L;
        foreach (var map in village.Maps)
        {
            foreach (var s in map.Structures)
            {
                var kind = master.Structure(s.StructureId);
                var hp = s.Level >= 1 && s.Level <= kind.Levels.Count ? kind.Levels[s.Level - 1].HitPoints : 0;
                rows.Add(new StructureRow(++slot, map.Map, s.StructureId, s.Level, s.At[0], s.At[1], 100, 0, 0, 0, 0, hp));
            }
        }

        var player = new PlayerRow(village.Username, village.Level, 0, village.Trophy, 0);
        var purse = new Dictionary<int, long>
        {
            [Purses.Coin] = village.Coin,
            [Purses.Mana] = village.Mana,
            [Purses.DarkMana] = village.DarkMana,
            [Purses.Crystal] = 0,
        };
        var maps = village.Maps.Select(m => m.Map).Append(0).Distinct().Order().ToList();
        return Entry(village.Id, VillageAnswers.Stats(village.Id, player, maps, rows, purse, master), rows);
    }

    private static JsonObject Entry(long id, JsonObject stats, IReadOnlyList<StructureRow> structures) => new()
    {
        ["iduser_pvp"] = id,
        ["userDataEnemy"] = stats,
        ["userStructurEnemy"] = VillageAnswers.Structures(id, structures)["userStructureBuilding"]!.DeepClone(),
    };
}

/// <summary>A village shipped with the server to be attacked; its id lies above every player's.</summary>
internal sealed class AuthoredVillage
{
    [JsonPropertyName("id")] public long Id { get; init; }

    [JsonPropertyName("username")] public string Username { get; init; } = "";

    [JsonPropertyName("level")] public int Level { get; init; }

    [JsonPropertyName("trophy")] public int Trophy { get; init; }

    [JsonPropertyName("coin")] public int Coin { get; init; }

    [JsonPropertyName("mana")] public int Mana { get; init; }

    [JsonPropertyName("dark_mana")] public int DarkMana { get; init; }

    [JsonPropertyName("maps")] public IReadOnlyList<QuestMap> Maps { get; init; } = [];
}

/// <summary>data/opponents/opponents.json, read once.</summary>
internal static class AuthoredVillages
{
    private const string Resource = "DevServer.data.opponents.opponents.json";

    private static readonly Lazy<IReadOnlyList<AuthoredVillage>> Shipped = new(Read);

    public static IReadOnlyList<AuthoredVillage> All => Shipped.Value;

    private sealed class Source
    {
        [JsonPropertyName("villages")] public IReadOnlyList<AuthoredVillage> Villages { get; init; } = [];
    }

    private static IReadOnlyList<AuthoredVillage> Read()
    {
        using var stream = Assembly.GetExecutingAssembly().GetManifestResourceStream(Resource)
            ?? throw new InvalidOperationException($"The server was built without {Resource}.");
        return JsonSerializer.Deserialize<Source>(stream)?.Villages ?? [];
    }
}
