/*
 * Checks the two language requests, 2020 for the list of languages and 2021 for the texts of one,
 * and the reading of the language files behind them. The request tests each start a server and
 * post a body built by List or Texts. The test of broken files needs no server: it hands altered
 * JSON straight to LanguageTexts.Parse.
 */
using System.Text;
using System.Text.Json;
using DevServer.Data;

namespace DevServer.Tests;

public sealed class LanguageTests
{
    /// <summary>
    /// Carries no apikey, and lets a test replace the signature to show that it is checked.
    /// </summary>
    private static string List(string signature = TestServer.Signature) =>
        $$"""{"HeaderCode":"2020","signature":"{{signature}}"}""";

    /// <summary>
    /// The id is sent as JSON text exactly as given, so " 1" reaches the server with its space.
    /// </summary>
    private static string Texts(string key, string id) =>
        $$"""{"HeaderCode":"2021","data":{"idlanguage_change" :"{{id}}"},"apikey":"{{key}}","signature":"{{TestServer.Signature}}"}""";

    [Fact]
    public async Task TheListIsAnsweredToTheSignatureAloneBeforeAnyoneSignedIn()
    {
        await using var server = await TestServer.StartAsync();

        var answer = await server.PostAsync(List());

        // Compares the raw text, so the order of the properties and the lack of spaces count as
        // well as the values.
        Assert.Equal(
            """{"status":200,"message":"","errorMessage":"","data":[{"idlanguage_change":1,"title":"Bahasa Indonesia"},{"idlanguage_change":2,"title":"English"}]}""",
            answer.GetRawText());
        Assert.Equal(401, (await server.PostAsync(List("0000"))).Status());
    }

    [Theory]
    [InlineData("1", "ls_001", "Mengunduh data permainan...")]
    [InlineData("2", "ls_001", "Downloading game data...")]
    public async Task EachLanguageAnswersOneRecordPerKeyInTableOrder(string id, string sampleKey, string sampleText)
    {
        await using var server = await TestServer.StartAsync();
        var player = await server.SignInAsync();

        var answer = await server.PostAsync(Texts(player.Key, id));

        Assert.Equal(200, answer.Status());
        var records = answer.GetProperty("data").EnumerateArray().ToList();
        Assert.Equal(LanguageTexts.Keys, records.Select(r => r.GetProperty("title_variable").GetString()));
        // 514 is the number of keys in the table, so adding or removing a key means changing it
        // here. Both this and the comparison of titles depend on order.
        Assert.Equal(Enumerable.Range(1, 514), records.Select(r => r.GetProperty("idlanguage_variable").GetInt32()));
        Assert.All(records, r => Assert.Equal(int.Parse(id, System.Globalization.CultureInfo.InvariantCulture), r.GetProperty("idlanguage").GetInt32()));
        Assert.Equal(sampleText, records.Single(r => r.GetProperty("title_variable").GetString() == sampleKey).GetProperty("title").GetString());
    }

    /// <summary>
    /// Besides ids out of range, " 1" would pass a parser that allows spaces, and 99999999999 is
    /// above the int limit of 2147483647 and must not end in an overflow error.
    /// </summary>
    [Theory]
    [InlineData("3")]
    [InlineData("0")]
    [InlineData("-1")]
    [InlineData(" 1")]
    [InlineData("one")]
    [InlineData("99999999999")]
    public async Task AnIdThatIsNoOfferedLanguageIsRefused(string id)
    {
        await using var server = await TestServer.StartAsync();
        var player = await server.SignInAsync();

        Assert.Equal(202101, (await server.PostAsync(Texts(player.Key, id))).Status());
    }

    [Fact]
    public async Task TheTextsNeedTheKeyOfASignedInPlayer()
    {
        await using var server = await TestServer.StartAsync();

        Assert.Equal(401, (await server.PostAsync(Texts("not-a-key", "2"))).Status());
    }

    [Theory]
    [InlineData("missing", "ls_001")]
    [InlineData("empty", "em_002")]
    [InlineData("unknown", "em_004")]
    [InlineData("twice", "em_001")]
    [InlineData("not text", "mntnc_004")]
    public void ABrokenLanguageFileStopsTheStartNamingTheFileAndTheKey(string fault, string key)
    {
        // Starts from a complete, valid set so that the one fault added is the only reason to
        // refuse. The values are objects so that a number can stand among the texts.
        var texts = LanguageTexts.Keys.ToDictionary(k => k, k => (object)("text of " + k));
        var json = new StringBuilder();
        switch (fault)
        {
            case "missing":
                texts.Remove(key);
                break;
            case "empty":
                texts[key] = " ";
                break;
            case "unknown":
                texts[key] = "extra";
                break;
            case "not text":
                texts[key] = 4;
                break;
        }

        json.Append(JsonSerializer.Serialize(texts));
        if (fault == "twice")
        {
            // A dictionary cannot hold a key twice, so the pair is put into the finished text just
            // before the closing brace: {"a":"x"} becomes {"a":"x","a":"again"}.
            json.Insert(json.Length - 1, $",\"{key}\":\"again\"");
        }

        using var stream = new MemoryStream(Encoding.UTF8.GetBytes(json.ToString()));
        // The content comes from the stream; the path serves here as the name the message must
        // repeat.
        var ex = Assert.Throws<InvalidOperationException>(() => LanguageTexts.Parse(stream, "data/languages/9.json"));

        Assert.Contains("data/languages/9.json", ex.Message, StringComparison.Ordinal);
        Assert.Contains($"'{key}'", ex.Message, StringComparison.Ordinal);
    }
}
