using System.Text.Json.Nodes;
using Microsoft.Data.Sqlite;

namespace DevServer.Data;

/// <summary>The player's best stars per quest level, as the stats send them: the attack panel opens on them.</summary>
internal static class QuestStars
{
    public static JsonArray Of(SqliteConnection connection, long accountId)
    {
        var list = new JsonArray();
        using var reader = connection.Command("SELECT idquest, stars FROM quest_stars WHERE account_id = $a ORDER BY idquest", ("$a", accountId))
            .ExecuteReader();
        while (reader.Read())
        {
            list.Add(new JsonObject { ["idquest"] = reader.GetInt32(0), ["current_start"] = reader.GetInt32(1) });
        }

        return list;
    }
}
