/*
 * Feeds a table of sample request data, keyed by request code, through a test server and judges
 * the answers. A first test compares the table with the codes registered on the server, so that a
 * handler without a sample is noticed. The second runs once per table key: Variants turns the
 * sample into many damaged versions, Body wraps each one in a request, and the answer must be a
 * success or a recognisable refusal, with no error in the server's log. Variants relies on Paths
 * to name the places inside the sample and on Replace to alter one of them, and those two must
 * agree on how a path is written.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using DevServer.Api;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace DevServer.Tests;

/// <summary>
/// Every request code, sent with its data in every wrong shape a client can write: each value in
/// turn replaced by another kind (a number, text, a list, an object, null), each key left out, the
/// data itself of every kind. The server answers each one with an envelope, never with a fault.
/// </summary>
public sealed class BodyShapeSweepTests
{
    /// <summary>The data of each request as the client writes it; null: the request has no data entry.</summary>
    private static readonly Dictionary<string, string?> Data = new(StringComparer.Ordinal)
    {
        ["0000"] = """{"feedback_subject" :"Map","feedback_content" :"Fine."}""",
        ["1001"] = """{"auth" :"","email" :"","token_firebase" :""}""",
        ["1002"] = """{"username" :"Chief","bod" :"2001-03-05","gender" :"1"}""",
        ["1004"] = """{"type" :"1","HeaderCode" :"1004"}""",
        ["1005"] = """{"posisi" :"1","type" :"1","HeaderCode" :"1005"}""",
        ["1006"] = Echo("1006"),
        ["1007"] = Echo("1007"),
        ["1008"] = Echo("1008"),
        ["1009"] = """{"username" :"Chief","bod" :"2001-03-05","gender" :"1"}""",
        ["1010"] = null,
        ["1011"] = Echo("1011"),
        ["1012"] = Echo("1012"),
        ["1013"] = """{"email" :"ana@example.org","auth" :""}""",
        ["1014"] = Echo("1014"),
        ["1015"] = "{}",
        ["2001"] = Echo("2001"),
        ["2002"] = Echo("2002"),
        ["2003"] = Echo("2003"),
        ["2004"] = """{"idquest" :"3","HeaderCode" :"2004"}""",
        ["2005"] = Echo("2005"),
        ["2006"] = Echo("2006"),
        ["2007"] = "{}",
        ["2008"] = "{}",
        ["2010"] = null,
        ["2011"] = Echo("2011"),
        ["2012"] = Echo("2012"),
        ["2013"] = """{"auth" :"","email" :""}""",
        ["2014"] = Echo("2014"),
        ["2015"] = Echo("2015"),
        ["2016"] = """{"attack_or_defence" :"0"}""",
        ["2017"] = Echo("2017"),
        ["2018"] = Echo("2018"),
        ["2019"] = Echo("2019"),
        ["2020"] = null,
        ["2021"] = """{"idlanguage_change" :"2"}""",
        ["2022"] = Echo("2022"),
        ["2023"] = "{}",
        ["2024"] = "{}",
        ["2025"] = Echo("2025"),
        ["2026"] = "{}",
        ["2027"] = "{}",
        ["2028"] = "{}",
        ["2029"] = Echo("2029"),
        ["2030"] = """{"email" :""}""",
        ["2031"] = """{"idclan" :"1"}""",
        ["2032"] = "{}",
        ["2033"] = "{}",
        ["2034"] = "{}",
        ["2035"] = "{}",
        ["3001"] = """[{"iduser_buildings":0,"idmap":10,"idbuildings":17,"structure_level":0,"structure_grid":"21,15","max_structure_level":12,"internal_coin_store_capacity":0,"internal_mana_store_capacity":0,"internal_dark_mana_store_capacity":0,"internal_unit_capacity":0,"internal_unit_hit_capacity":380}]""",
        ["3002"] = """{"nominal":"500","idcost_currency":1}""",
        ["3003"] = """{"idpantheon" :"4","HeaderCode" :"3003"}""",
        ["3004"] = """{"iduser_buildings":3}""",
        ["3005"] = """{"QuestInsideData":[{"rewardData":{"idquest":3,"sisa_mana_reward":250,"sisa_coin_reward":0,"sisa_dark_mana_reward":0,"sisa_crystal_reward":0,"currentStar":3}}]}""",
        ["3006"] = """[{"iduser_character":0,"idcharacter":1,"qty":2,"army_qty_in_progress":1,"army_in_progress_counter":4.5,"total_time_to_train":20}]""",
        ["3007"] = """{"idmap" :"2"}""",
        ["3008"] = """{"attack_or_defense":0,"iduser_pvp":2,"iduser":0,"username":"","user_level":3,"status":1,"jumlah_menang":30,"jumlah_kalah":19,"coin_looted":100,"mana_looted":0,"dark_mana_looted":0,"stars_collected":1,"destroyed_percentage":55,"selisih_logout":0,"selisih_pvp":0,"attack_offer_id":1,"data_log":{"battle_seed":7,"ListReplay":[{"idmap":10,"list_spawned_army":[],"list_potion_throw":[{"time_stamp":1.5,"potion_id":1,"potion_level":1,"spawn_position":{"x":1,"y":0,"z":2}}]}]}}""",
        ["3009"] = """{"iduser_buildings":15}""",
        ["3010"] = """{"idcost_currency":1}""",
        ["3011"] = """{"idshop" :"1","HeaderCode" :"3011"}""",
        ["3012"] = """{"iduser_character" :"1"}""",
        ["3013"] = """{"email" :"p@villagemail.com","HeaderCode" :"3013"}""",
        ["3014"] = """{"iduser_referal" :"1","HeaderCode" :"3014"}""",
        ["3015"] = """{"iduser_character" :"1"}""",
        ["3016"] = """{"iduser_inbox" :"1","HeaderCode" :"3016"}""",
        ["3017"] = """{"email" :"ABCDEF"}""",
        ["3018"] = """{"iduser" :"2"}""",
        ["3019"] = """{"iduser" :"2"}""",
        ["3020"] = """{"iduser" :"2"}""",
        ["3021"] = """{"idclan_m_type" :"1","idclan_m_icon" :"1","name" :"Oak","description" :"Ours","minimun_tropy" :"0"}""",
        ["3022"] = """{"idclan" :"1","iduser" :"1","status" :"0"}""",
        ["3023"] = """{"iduser" :"1","idclan" :"1"}""",
        ["3024"] = """{"idclan_m_type" :"1","name" :"Oak"}""",
        ["3025"] = """{"idbuildings":35,"idIndexSO":0,"idmap":"10","posisi_grid":"7,15","ObstacleReward":"0"}""",
        ["3026"] = """{"iduser_obstacle" :"1"}""",
        ["3028"] = """{"iduser_clan" :"1"}""",
        ["3029"] = """{"idclan" :"1"}""",
        ["3030"] = """{"idachievement" :"ach_friend"}""",
        ["4001"] = """{"type":"google","detail":{"orderId":"TEST-1","packageName":"local.villagewars","productId":"crystal_pack_large","purchaseTime":"2026-01-01T12:00:00Z","purchaseState":0,"purchaseToken":"dG9rZW4"}}""",
        ["4002"] = """{"title" :"Done","message" :"Castle Level 2 is ready!","duration" :"300"}""",
    };

    /// <summary>What a value or the whole data may be in place of what the request reads.</summary>
    private static readonly string[] WrongValues =
        ["1", "-1", "1.5", "2147483648", "1e308", "\"x\"", "\"\"", "\"99999999999999999999\"", "true", "null", "[]", "[1]", "{}", """{"a":[1]}"""];

    /// <summary>
    /// Data whose one entry repeats the request's code. It runs while the Data table is being
    /// initialised, so it must not read a static field declared after that table, which would still
    /// be null.
    /// </summary>
    private static string Echo(string code) => $$"""{"HeaderCode" :"{{code}}"}""";

    /// <summary>
    /// Makes one test case per key of the table, so a failing code is reported by itself. Ordinal
    /// order keeps the list of cases stable.
    /// </summary>
    public static TheoryData<string> Codes() => [.. Data.Keys.Order(StringComparer.Ordinal)];

    /// <summary>
    /// The check goes one way: a registered code with no entry in the table fails, while an entry
    /// in the table whose code is not registered passes here. A new handler therefore needs a
    /// sample in the table before this test goes green.
    /// </summary>
    [Fact]
    public async Task The_sweep_covers_every_request_code_the_server_answers()
    {
        await using var server = await TestServer.StartAsync();
        var codes = server.Host.Services.GetRequiredService<HandlerRegistry>().Codes;
        Assert.Empty(codes.Except(Data.Keys));
    }

    /// <summary>
    /// One server and one account serve all the variants of a code, so a variant that is accepted
    /// leaves its effects for the next. If one of them made the key invalid, the later answers
    /// would be Unauthorized, which still counts as a refusal.
    /// </summary>
    [Theory]
    [MemberData(nameof(Codes))]
    public async Task A_body_of_any_wrong_shape_is_answered_with_a_refusal_never_a_fault(string code)
    {
        // Each code sends dozens of requests to one server, followed by a real sign-in. The limits
        // are raised far above that number, so that the sweep is not stopped by sign-in or account
        // quotas.
        await using var server = await TestServer.StartAsync(o => (o.SignInsPerMinute, o.NewAccountsPerHour) = (10_000, 10_000));
        var me = await server.SignInAsync();
        await server.PostAsync(Body(code, me.Key, Echo("2006")));

        foreach (var (what, data) in Variants(Data[code]))
        {
            var answer = await server.PostAsync(Body(code, me.Key, data));
            var status = answer.Status();
            // The log is searched from its beginning after each request and is not cleared here,
            // so an error logged during the setup is reported with the first variant. With no such
            // entry the default one has a null text, which the assertion reads as no fault.
            var fault = server.Logs.Entries.FirstOrDefault(e => e.Level >= LogLevel.Error).Text;
            // Three things must hold together, because a handler's failure could show only in the
            // status, the error text or the log. For code 3002 a status of 300207 is a refusal,
            // since 300207 / 100 is 3002. For 3005 the status 30051 gives 0300, so it passes only
            // through the Listed table.
            Assert.True(
                (status == 200 || IsRefusalOf(code, status)) && Error(answer) != "internal server error" && fault == null,
                $"{code} with {what}: status {status}, {Error(answer)}; {fault}");
        }

        // the server goes on answering
        Assert.Equal(200, (await server.PostAsync(Bodies.SignIn(me.Email))).Status());
    }

    /// <summary>The body of a request as the client writes it, with <paramref name="data"/> (raw JSON) or none.</summary>
    private static string Body(string code, string key, string? data) => data == null
        ? $$"""{"HeaderCode":"{{code}}","apikey":"{{key}}","signature":"{{TestServer.Signature}}"}"""
        : $$"""{"HeaderCode":"{{code}}","data":{{data}},"apikey":"{{key}}","signature":"{{TestServer.Signature}}"}""";

    /// <summary>
    /// The key is accepted in two spellings, the camel-case one first. An answer with neither gives
    /// null, which differs from the fault text and so passes that part of the assertion.
    /// </summary>
    private static string? Error(System.Text.Json.JsonElement answer) =>
        answer.TryGetProperty("errorMessage", out var e) || answer.TryGetProperty("errormessage", out e) ? e.GetString() : null;

    /// <summary>
    /// A refusal the client can tell as one: a key or signature refused, a status its request lists,
    /// or the request's code followed by two digits; 400 where the body was not even read as a request.
    /// </summary>
    private static bool IsRefusalOf(string code, int status) =>
        status is ApiStatus.Unauthorized or ApiStatus.BadRequest
        || (status / 100).ToString("D4", CultureInfo.InvariantCulture) == code
        || Listed.GetValueOrDefault(code, []).Contains(status);

    /// <summary>Statuses the client's requests compare that are not their code followed by two digits.</summary>
    private static readonly Dictionary<string, int[]> Listed = new(StringComparer.Ordinal)
    {
        ["3005"] = [30051],
        ["1009"] = [100201, 100202],
    };

    /// <summary>The honest data with one thing wrong in each, then the data itself of every kind.</summary>
    private static IEnumerable<(string What, string? Data)> Variants(string? honest)
    {
        // The honest data need not succeed: a refusal is accepted for it too. For a request
        // without data this is the same body as the next variant.
        yield return ("its honest data", honest);
        // A null here makes Body leave the data key out, while the text "null" among WrongValues
        // writes the key with a JSON null.
        yield return ("no data", null);
        foreach (var value in WrongValues)
        {
            yield return ($"data {value}", value);
            // The same value wrapped in a list reaches code that expects a list and then reads its
            // elements.
            yield return ($"data [{value}]", $"[{value}]");
        }

        // Without a sample there are no inner values to damage, so only the whole-data variants
        // above apply.
        if (honest == null)
        {
            yield break;
        }

        // Parsed once and shared by all the variants. It must stay unchanged, as Paths is still
        // walking it lazily while Replace is called.
        var root = JsonNode.Parse(honest)!;
        foreach (var path in Paths(root, ""))
        {
            foreach (var value in WrongValues)
            {
                // The value is parsed anew each time because a JsonNode can have only one parent.
                // Parsing "null" gives a null reference, which Replace stores as a JSON null and
                // does not treat as a removal.
                yield return ($"{path} = {value}", Replace(root, path, JsonNode.Parse(value), remove: false));
            }

            // A path ending in a brace names an object's key. List elements end in a bracket and
            // are only replaced, not left out.
            if (path.EndsWith('}'))
            {
                yield return ($"{path} left out", Replace(root, path, null, remove: true));
            }
        }
    }

    /// <summary>Every value below the root, as a path of "[i]" and "{key}" steps.</summary>
    private static IEnumerable<string> Paths(JsonNode? node, string path)
    {
        // Walks depth first, giving a container before its contents: {"a":[5]} yields "{a}" and
        // then "{a}[0]". Numbers, texts, booleans and nulls match no case and end the recursion,
        // and the root itself gets no path.
        switch (node)
        {
            case JsonObject o:
                foreach (var (key, value) in o)
                {
                    // Replace reads the key back up to the first closing brace, so a sample key
                    // must not contain one.
                    var step = $"{path}{{{key}}}";
                    yield return step;
                    foreach (var inner in Paths(value, step))
                    {
                        yield return inner;
                    }
                }

                break;
            case JsonArray a:
                for (var i = 0; i < a.Count; i++)
                {
                    var step = $"{path}[{i}]";
                    yield return step;
                    foreach (var inner in Paths(a[i], step))
                    {
                        yield return inner;
                    }
                }

                break;
        }
    }

    /// <summary>The root's text with the value at <paramref name="path"/> replaced, or its key removed.</summary>
    private static string Replace(JsonNode root, string path, JsonNode? value, bool remove)
    {
        // The change is made on a copy, which keeps each variant to a single fault.
        var copy = root.DeepClone();
        // Group 1 holds a list index and group 2 an object key, and only one of them matches per
        // step. "{QuestInsideData}[0]{rewardData}{idquest}" gives four steps.
        var steps = System.Text.RegularExpressions.Regex.Matches(path, @"\[(\d+)\]|\{([^}]*)\}").ToList();
        var parent = copy;
        // Stops one step short, because the change is made on the container of the target. A path
        // of one step skips the loop and changes the copy's root.
        for (var i = 0; i < steps.Count - 1; i++)
        {
            // The result is not null here, since Paths goes further down only through objects and
            // lists.
            parent = Step(parent, steps[i])!;
        }

        // Needs a path with at least one step, which Paths guarantees.
        var last = steps[^1];
        // List elements are handled before the remove flag is looked at, so the flag has an effect
        // only on object keys.
        if (last.Groups[1].Success)
        {
            parent.AsArray()[int.Parse(last.Groups[1].Value, CultureInfo.InvariantCulture)] = value;
        }
        else if (remove)
        {
            parent.AsObject().Remove(last.Groups[2].Value);
        }
        else
        {
            // A null value keeps the key and writes a JSON null, unlike the removal above.
            parent.AsObject()[last.Groups[2].Value] = value;
        }

        return copy.ToJsonString();

        static JsonNode? Step(JsonNode node, System.Text.RegularExpressions.Match step) =>
            step.Groups[1].Success ? node.AsArray()[int.Parse(step.Groups[1].Value, CultureInfo.InvariantCulture)] : node.AsObject()[step.Groups[2].Value];
    }
}
