/*
 * Sends the profile, tutorial, feedback, inbox, push and invitation requests to a test server and
 * checks the status and data of the answers. Each test starts a server of its own and signs its
 * players in, so nothing carries over. Bodies are built as text by Echo and Fields, which differ
 * in whether the data repeats the request's code. Where two players sign in, the second shows that
 * the first one's name, message or invitation is out of reach.
 */
using System.Text.Json;
using DevServer.Data;

namespace DevServer.Tests;

/// <summary>The name and biodata change, the tutorial save, the feedback, the inbox read, the push request and the e-mail invitations.</summary>
public sealed class ProfileFormRequestTests
{
    /// <summary>
    /// The code is repeated in the data after the fields, so fields that are given must end in a
    /// comma. With two dollar signs a value takes two braces, and the outer one of three is the
    /// JSON's own.
    /// </summary>
    private static string Echo(string key, string code, string fields = "") =>
        $$"""{"HeaderCode":"{{code}}","data":{{{fields}}"HeaderCode" :"{{code}}"},"apikey":"{{key}}","signature":"{{TestServer.Signature}}"}""";

    /// <summary>
    /// The data holds the fields alone, so here they must not end in a comma; empty fields give an
    /// empty object.
    /// </summary>
    private static string Fields(string key, string code, string fields) =>
        $$"""{"HeaderCode":"{{code}}","data":{{{fields}}},"apikey":"{{key}}","signature":"{{TestServer.Signature}}"}""";

    /// <summary>
    /// The values go in unescaped, so a quote or backslash in one would break the JSON before any
    /// check of the name.
    /// </summary>
    private static string Name(string key, string code, string name, string bod, string gender) =>
        Fields(key, code, $$"""  "username" :"{{name}}","bod" :"{{bod}}","gender" :"{{gender}}" """);

    [Fact]
    public async Task A_name_with_biodata_after_the_tutorial_completes_the_profile_and_renames_the_player()
    {
        await using var server = await TestServer.StartAsync();
        var me = await server.SignInAsync();
        await server.PostAsync(Echo(me.Key, "2006"));
        Assert.Equal(0, (await server.PostAsync(Echo(me.Key, "1012"))).GetProperty("data").GetProperty("status").GetInt32());

        // The blank after 1009 is part of the code sent, and the request must be accepted with it.
        Assert.Equal(200, (await server.PostAsync(Name(me.Key, "1009 ", "Ayu Lestari", "2001-03-05", "2"))).Status());

        var profile = (await server.PostAsync(Echo(me.Key, "1012"))).GetProperty("data");
        Assert.Equal((1, "2001-03-05", 2), (profile.GetProperty("status").GetInt32(), profile.GetProperty("bod").GetString(), profile.GetProperty("gender").GetInt32()));
        var stats = (await server.PostAsync(Fields(me.Key, "2008", ""))).GetProperty("data");
        Assert.Equal("Ayu Lestari", stats.GetProperty("username").GetString());

        // a rename from the settings sends the profile's date and gender back as they came
        Assert.Equal(200, (await server.PostAsync(Name(me.Key, "1002", "Ayu", "2001-03-05", "2"))).Status());
        Assert.Equal("Ayu", (await server.PostAsync(Fields(me.Key, "2008", ""))).GetProperty("data").GetProperty("username").GetString());
    }

    [Fact]
    public async Task A_rename_without_biodata_changes_only_the_name()
    {
        await using var server = await TestServer.StartAsync();
        var me = await server.SignInAsync();
        await server.PostAsync(Echo(me.Key, "2006"));
        // An empty date and gender 0 are accepted together, and the profile's status read next
        // must still be 0.
        Assert.Equal(200, (await server.PostAsync(Name(me.Key, "1009 ", "Budi", "", "0"))).Status());
        Assert.Equal(0, (await server.PostAsync(Echo(me.Key, "1012"))).GetProperty("data").GetProperty("status").GetInt32());
    }

    /// <summary>
    /// Each row spoils one field and leaves the other two valid: an empty name, one of 16
    /// characters, one with a semicolon, a date with the day first, a day February does not have,
    /// and a gender of 3.
    /// </summary>
    [Theory]
    [InlineData("", "2001-03-05", "1", 100201)]
    [InlineData("sixteen_letters_", "2001-03-05", "1", 100201)]
    [InlineData("semi;colon", "2001-03-05", "1", 100201)]
    [InlineData("Budi", "05-03-2001", "1", 100201)]
    [InlineData("Budi", "2001-02-30", "1", 100201)]
    [InlineData("Budi", "2001-03-05", "3", 100201)]
    public async Task A_name_or_biodata_that_is_not_one_is_refused_with_a_status_the_form_knows(string name, string bod, string gender, int status)
    {
        await using var server = await TestServer.StartAsync();
        var me = await server.SignInAsync();
        await server.PostAsync(Echo(me.Key, "2006"));
        var answer = await server.PostAsync(Name(me.Key, "1009 ", name, bod, gender));
        Assert.Equal(status, answer.Status());
        Assert.False(string.IsNullOrEmpty(answer.GetProperty("message").GetString()));
    }

    [Fact]
    public async Task A_name_another_player_has_is_taken_whatever_its_case()
    {
        await using var server = await TestServer.StartAsync();
        var ana = await server.SignInAsync();
        var budi = await server.SignInAsync();
        await server.PostAsync(Echo(ana.Key, "2006"));
        await server.PostAsync(Echo(budi.Key, "2006"));
        Assert.Equal(200, (await server.PostAsync(Name(ana.Key, "1002", "Chief", "2001-03-05", "1"))).Status());
        // Differs from the name Ana holds by one capital letter, so a comparison of exact text
        // would let it through.
        var answer = await server.PostAsync(Name(budi.Key, "1002", "chief", "2001-03-05", "1"));
        Assert.Equal(100202, answer.Status());
        Assert.Contains("taken", answer.GetProperty("message").GetString(), StringComparison.Ordinal);
    }

    [Fact]
    public async Task The_tutorial_save_stores_the_step_the_check_then_answers()
    {
        await using var server = await TestServer.StartAsync();
        var me = await server.SignInAsync();
        // The step is sent as text under a type, and the check for that type gives it back as a
        // number.
        Assert.Equal(200, (await server.PostAsync(Echo(me.Key, "1005", """ "posisi" :"2","type" :"1", """))).Status());
        var check = await server.PostAsync(Echo(me.Key, "1004", """ "type" :"1", """));
        Assert.Equal(2, check.GetProperty("data")[0].GetProperty("posisi").GetInt32());
        Assert.Equal(100501, (await server.PostAsync(Echo(me.Key, "1005", """ "posisi" :"-1","type" :"2", """))).Status());
    }

    [Fact]
    public async Task A_feedback_is_kept_and_a_push_request_is_answered()
    {
        await using var server = await TestServer.StartAsync();
        var me = await server.SignInAsync();
        // The signature comes before the key here, the other way round from the helpers' bodies.
        // The quote in the content would end an SQL string early if it were pasted into a command,
        // so the text must come back unchanged.
        var feedback = $$"""{"HeaderCode":"0000","data":{"feedback_subject" :"Calendar","feedback_content" :"'); DROP TABLE feedback; --"},"signature":"{{TestServer.Signature}}","apikey":"{{me.Key}}"}""";
        Assert.Equal(200, (await server.PostAsync(feedback)).Status());
        // With no row in the table this gives a pair of nulls, which fails the comparison below
        // instead of throwing.
        var kept = server.Host.Database.Run(c => c.Command("SELECT subject, content FROM feedback").ExecuteReader() is var r && r.Read() ? (r.GetString(0), r.GetString(1)) : default);
        Assert.Equal(("Calendar", "'); DROP TABLE feedback; --"), kept);

        var empty = $$"""{"HeaderCode":"0000","data":{"feedback_subject" :"","feedback_content" :"x"},"signature":"{{TestServer.Signature}}","apikey":"{{me.Key}}"}""";
        Assert.NotEqual(200, (await server.PostAsync(empty)).Status());
        Assert.Equal(200, (await server.PostAsync(Fields(me.Key, "4002", """ "title" :"Done","message" :"Castle Level 2 ready","duration" :"30" """))).Status());
        Assert.NotEqual(200, (await server.PostAsync(Fields(me.Key, "4002", """ "title" :"Done","message" :"x","duration" :"soon" """))).Status());
    }

    [Fact]
    public async Task Reading_an_inbox_entry_marks_only_the_callers_own_message_read()
    {
        await using var server = await TestServer.StartAsync();
        var ana = await server.SignInAsync();
        var budi = await server.SignInAsync();
        var id = server.Host.Database.Run(c => Inbox.Send(c, ana.Id, "Admin", "Developer Team", "Welcome", "Hello", DateTimeOffset.UtcNow));

        // Budi names Ana's message and is refused; her list, read next, must still show it as "0",
        // so the refusal changed nothing.
        Assert.Equal(301601, (await server.PostAsync(Echo(budi.Key, "3016", $$""" "iduser_inbox" :"{{id}}", """))).Status());
        Assert.Equal("0", (await server.PostAsync(Echo(ana.Key, "2018"))).GetProperty("data")[0].GetProperty("status").GetString());
        Assert.Equal(200, (await server.PostAsync(Echo(ana.Key, "3016", $$""" "iduser_inbox" :"{{id}}", """))).Status());
        Assert.Equal("1", (await server.PostAsync(Echo(ana.Key, "2018"))).GetProperty("data")[0].GetProperty("status").GetString());
    }

    /// <summary>
    /// Keeps the answer's order. GetProperty throws on a missing name, so an answer must carry both
    /// lists even when they are empty.
    /// </summary>
    private static (string[] Pending, string[] Active) Lists(JsonElement answer)
    {
        var data = answer.GetProperty("data");
        return ([.. data.GetProperty("non_aktif").EnumerateArray().Select(e => e.GetProperty("email").GetString()!)],
            [.. data.GetProperty("aktif").EnumerateArray().Select(e => e.GetProperty("email").GetString()!)]);
    }

    [Fact]
    public async Task Invitations_are_listed_added_up_to_five_refused_twice_and_withdrawn_by_their_owner_only()
    {
        await using var server = await TestServer.StartAsync();
        var ana = await server.SignInAsync();
        var budi = await server.SignInAsync();
        Assert.Equal((Array.Empty<string>(), Array.Empty<string>()), Lists(await server.PostAsync(Echo(ana.Key, "2019"))));

        var added = await server.PostAsync(Echo(ana.Key, "3013", """ "email" :"p0@villagemail.com", """));
        Assert.Equal(200, added.Status());
        Assert.Equal(["p0@villagemail.com"], Lists(added).Pending);
        Assert.Equal(301301, (await server.PostAsync(Echo(ana.Key, "3013", """ "email" :"P0@villagemail.com", """))).Status());
        Assert.Equal(301304, (await server.PostAsync(Echo(ana.Key, "3013", """ "email" :"not an address", """))).Status());
        // p0 is in already, so p1 to p4 fill the five places and the next new address is refused.
        for (var i = 1; i < 5; i++)
        {
            Assert.Equal(200, (await server.PostAsync(Echo(ana.Key, "3013", $$""" "email" :"p{{i}}@villagemail.com", """))).Status());
        }

        Assert.Equal(301303, (await server.PostAsync(Echo(ana.Key, "3013", """ "email" :"p5@villagemail.com", """))).Status());
        var id = (await server.PostAsync(Echo(ana.Key, "2019"))).GetProperty("data").GetProperty("non_aktif")[0].GetProperty("iduser_referal").GetString();

        // Another player's invitation is answered with 301401, the same status Ana gets at the end
        // for one she has already withdrawn.
        Assert.Equal(301401, (await server.PostAsync(Echo(budi.Key, "3014", $$""" "iduser_referal" :"{{id}}", """))).Status());
        var withdrawn = await server.PostAsync(Echo(ana.Key, "3014", $$""" "iduser_referal" :"{{id}}", """));
        Assert.Equal(200, withdrawn.Status());
        Assert.Equal(["p1@villagemail.com", "p2@villagemail.com", "p3@villagemail.com", "p4@villagemail.com"], Lists(withdrawn).Pending);
        Assert.Equal(301401, (await server.PostAsync(Echo(ana.Key, "3014", $$""" "iduser_referal" :"{{id}}", """))).Status());
    }

    [Fact]
    public async Task An_invitation_is_refused_with_the_status_of_its_reason_and_the_error_under_the_panels_name()
    {
        await using var server = await TestServer.StartAsync();
        var token = DevServer.Auth.DevIdTokenVerifier.CreateToken("sari@villagemail.com", DevServerOptions.DefaultIdTokenSecret);
        await server.SignInAsync("sari@villagemail.com", token);
        var ana = await server.SignInAsync();
        async Task<JsonElement> Invite(string email) => await server.PostAsync(Echo(ana.Key, "3013", $$""" "email" :"{{email}}", """));

        // These are sent while the list is empty, so the limit cannot be the reason. The first
        // address differs from the signed-in player's in case alone; the others have a shortened
        // and a lengthened domain.
        var refusals = new List<(int Status, JsonElement Answer)>
        {
            (301302, await Invite("Sari@villagemail.com")),
            (301304, await Invite("sari@villagemail.co")),
            (301304, await Invite("sari@mail.villagemail.com")),
        };
        for (var i = 0; i < 5; i++)
        {
            Assert.Equal(200, (await Invite($"p{i}@villagemail.com")).Status());
        }

        // With five pending, both the duplicate and the limit could refuse p0; the duplicate is
        // what gets reported.
        refusals.Add((301301, await Invite("p0@villagemail.com")));
        refusals.Add((301303, await Invite("p5@villagemail.com")));
        foreach (var (status, answer) in refusals)
        {
            Assert.Equal(status, answer.Status());
            Assert.False(string.IsNullOrEmpty(answer.GetProperty("errormessage").GetString()));
            // JsonElement tells names apart by case, so these are two different fields and the
            // lowercase one must stand alone.
            Assert.False(answer.TryGetProperty("errorMessage", out _));
            // The list in a refusal is empty even for the last two, when five invitations are
            // pending.
            Assert.Empty(answer.GetProperty("data").GetProperty("non_aktif").EnumerateArray());
        }

        Assert.False((await server.PostAsync(Echo(ana.Key, "2019"))).TryGetProperty("errorMessage", out _));
    }
}
