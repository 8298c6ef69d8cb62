using System.Text.Json.Nodes;
using DevServer.Master;
using Microsoft.Data.Sqlite;

namespace DevServer.Data;

/// <summary>Where an offer stands: open, answered by an accepted report, or answered by a refused one.</summary>
internal enum OfferState
{
    Open = 0,
    Accepted = 1,
    Refused = 2,
}

/// <summary>
/// An attack the server offered: the loot pool, both trophy counts when it was offered, the
/// defender's maps exactly as the answer gave them (<c>userStructurEnemy</c>) and the battle's seed.
/// </summary>
internal sealed record AttackOffer(
    long Id, long AttackerId, long DefenderId, long Coin, long Mana, long DarkMana,
    int AttackerTrophy, int DefenderTrophy, string Village, int BattleSeed, long Created,
    OfferState State, byte[]? ReportHash);

/// <summary>
/// What a replay of an offered attack needs that the offer's own figures do not hold: the room the
/// attacker's purse had for each currency when the attack was offered, which caps the loot kept,
/// and the defender's pantheon.
/// </summary>
internal sealed record OfferStart(long RoomCoin, long RoomMana, long RoomDarkMana, int DefenderPantheon)
{
    /// <summary>For an offer made before the server kept its start: no cap on the loot kept, no pantheon.</summary>
    public static readonly OfferStart Unknown = new(long.MaxValue, long.MaxValue, long.MaxValue, 0);
}

/// <summary>
/// The attack offers. A player holds one offer at a time: a new search or revenge replaces the
/// last, as the game attacks only the opponent it was given last.
/// </summary>
internal static class AttackOffers
{
    /// <summary>
    /// Opens an offer for the opponent entry of a 2013 or 3019 answer and writes its
    /// <c>attack_offer_id</c> and <c>battle_seed</c> into the entry.
    /// </summary>
    public static AttackOffer Open(SqliteConnection connection, MasterData master, long attackerId, int attackerTrophy, JsonObject entry, DateTimeOffset now)
    {
        var stats = entry["userDataEnemy"] as JsonObject;
        long Figure(string key) => Whole(stats?[key]);
        var defenderId = Whole(entry["iduser_pvp"]);
        var village = entry["userStructurEnemy"]?.ToJsonString() ?? "[]";
        var seed = Random.Shared.Next();
        var created = now.ToUnixTimeSeconds();

        connection.Command("DELETE FROM attack_offers WHERE attacker_id = $a", ("$a", attackerId)).ExecuteNonQuery();
        var offerId = (long)connection.Command(
                """
                INSERT INTO attack_offers (attacker_id, defender_id, coin, mana, dark_mana, attacker_trophy, defender_trophy, village, battle_seed, created)
                VALUES ($a, $d, $c, $m, $k, $at, $dt, $v, $s, $t) RETURNING id
                """,
                ("$a", attackerId), ("$d", defenderId), ("$c", Figure("coin")), ("$m", Figure("mana")), ("$k", Figure("dark_mana")),
                ("$at", attackerTrophy), ("$dt", (int)Figure("trophy")), ("$v", village), ("$s", seed), ("$t", created))
            .ExecuteScalar()!;

        // the attacker's purse as the battle starts: a search has been paid for already
        var structures = Villages.Structures(connection, attackerId);
        long Room(int currency, Resource resource) =>
            Math.Max(0, structures.Sum(r => (long)(Villages.StorageLevel(master, r)?.Capacity(resource) ?? 0)) - (Purses.Get(connection, attackerId, currency) ?? 0));
        connection.Command(
                """
                INSERT INTO attack_offer_starts (offer_id, room_coin, room_mana, room_dark_mana, defender_pantheon)
                VALUES ($o, $c, $m, $k, $p)
                """,
                ("$o", offerId), ("$c", Room(Purses.Coin, Resource.Coin)), ("$m", Room(Purses.Mana, Resource.Mana)),
                ("$k", Room(Purses.DarkMana, Resource.DarkMana)), ("$p", (int)Whole(stats?["idpantheon"])))
            .ExecuteNonQuery();

        entry["attack_offer_id"] = offerId;
        entry["battle_seed"] = seed;
        return new AttackOffer(offerId, attackerId, defenderId, Figure("coin"), Figure("mana"), Figure("dark_mana"),
            attackerTrophy, (int)Figure("trophy"), village, seed, created, OfferState.Open, null);
    }

    // the answer's figures are held as the int or long they were built from
    private static long Whole(JsonNode? node) =>
        node is JsonValue v && (v.TryGetValue<long>(out var n) || (v.TryGetValue<int>(out var i) && (n = i) == i)) ? n : 0;

    /// <summary>The caller's offer of that id, or null: an id of another player's offer is no offer of the caller's.</summary>
    public static AttackOffer? Find(SqliteConnection connection, long offerId, long attackerId)
    {
        using var reader = connection.Command(
                """
                SELECT id, attacker_id, defender_id, coin, mana, dark_mana, attacker_trophy, defender_trophy, village, battle_seed, created, state, report_hash
                FROM attack_offers WHERE id = $o AND attacker_id = $a
                """,
                ("$o", offerId), ("$a", attackerId))
            .ExecuteReader();
        return reader.Read()
            ? new AttackOffer(
                reader.GetInt64(0), reader.GetInt64(1), reader.GetInt64(2), reader.GetInt64(3), reader.GetInt64(4), reader.GetInt64(5),
                reader.GetInt32(6), reader.GetInt32(7), reader.GetString(8), reader.GetInt32(9), reader.GetInt64(10),
                (OfferState)reader.GetInt32(11), reader.IsDBNull(12) ? null : (byte[])reader[12])
            : null;
    }

    /// <summary>What the server held when the offer was made; <see cref="OfferStart.Unknown"/> for an older offer.</summary>
    public static OfferStart StartOf(SqliteConnection connection, long offerId)
    {
        using var reader = connection.Command(
                "SELECT room_coin, room_mana, room_dark_mana, defender_pantheon FROM attack_offer_starts WHERE offer_id = $o", ("$o", offerId))
            .ExecuteReader();
        return reader.Read() ? new OfferStart(reader.GetInt64(0), reader.GetInt64(1), reader.GetInt64(2), reader.GetInt32(3)) : OfferStart.Unknown;
    }

    /// <summary>Closes an open offer with the report that answered it.</summary>
    public static void Close(SqliteConnection connection, long offerId, OfferState state, byte[] reportHash) =>
        connection.Command(
                "UPDATE attack_offers SET state = $s, report_hash = $h WHERE id = $o",
                ("$o", offerId), ("$s", (int)state), ("$h", reportHash))
            .ExecuteNonQuery();
}
