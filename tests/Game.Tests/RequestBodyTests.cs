/*
 * Checks the exact JSON text sent for a request code. RequestBody.Fill loads the shared
 * APIGlobalCall with the login values, an optional record and name/value pairs, and WriteBody then
 * turns it into the string that is compared. The second test asks RequestCatalog itself whether
 * its codes are distinct and whether an unlisted code is refused.
 */
using Game.Net;
using Game.Startup;

namespace Game.Tests;

public sealed class RequestBodyTests : IDisposable
{
    private readonly GameTestRuntime _t = new();

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Each row holds the code, the record as JSON, a flat list of names and values, and the
    /// expected text. The comparison is literal, so member order and spacing count: pairs inside
    /// data have a space before the colon, a record has none, and the blank in "1009 " belongs to
    /// the code.
    /// </summary>
    public static TheoryData<string, string?, string[], string> Cases => new()
    {
        { "3004", "{\"iduser_buildings\":12}", Array.Empty<string>(), "{\"HeaderCode\":\"3004\",\"data\":{\"iduser_buildings\":12},\"apikey\":\"K\",\"signature\":\"S\"}" },
        { "2024", null, Array.Empty<string>(), "{\"HeaderCode\":\"2024\",\"data\":{},\"apikey\":\"K\",\"signature\":\"S\"}" },
        { "3016", null, new[] { "iduser_inbox", "7" }, "{\"iduser_inbox\":\"7\",\"HeaderCode\":\"3016\",\"data\":{\"iduser_inbox\" :\"7\",\"HeaderCode\" :\"3016\"},\"apikey\":\"K\",\"signature\":\"S\"}" },
        { "1008", null, Array.Empty<string>(), "{\"HeaderCode\":\"1008\",\"data\":{\"HeaderCode\" :\"1008\"},\"apikey\":\"K\",\"signature\":\"S\"}" },
        { "1010", null, Array.Empty<string>(), "{\"HeaderCode\":\"1010\",\"apikey\":\"K\",\"signature\":\"S\"}" },
        { "2013", null, new[] { "auth", "" }, "{\"HeaderCode\":\"2013\",\"data\":{\"auth\" :\"\"},\"signature\":\"S\",\"apikey\":\"K\"}" },
        { "1001", null, new[] { "auth", "U", "email", "E" }, "{\"HeaderCode\":\"1001\",\"data\":{\"auth\" :\"U\",\"email\" :\"E\"},\"signature\":\"S\"}" },
        { "2020", null, Array.Empty<string>(), "{\"HeaderCode\":\"2020\",\"signature\":\"S\"}" },
        { "1009 ", null, new[] { "username", "Budi" }, "{\"HeaderCode\":\"1009 \",\"data\":{\"username\" :\"Budi\"},\"apikey\":\"K\",\"signature\":\"S\"}" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Bodies_follow_the_shape_of_their_code(string code, string? record, string[] fields, string expected)
    {
        var login = LoginData.InstanceLoginData;
        login.apiKey = "K";
        login.signature = "S";
        // Two neighbouring strings make one pair: four entries give two pairs, and i = 1 reads
        // entries 2 and 3.
        var pairs = new (string, string)[fields.Length / 2];
        for (var i = 0; i < pairs.Length; i++)
        {
            pairs[i] = (fields[2 * i], fields[(2 * i) + 1]);
        }

        var body = RequestBody.Fill(APIGlobalCall.Instance, login, code, record, pairs);
        Assert.Equal(expected, APIGlobalCall.WriteBody(body));
    }

    [Fact]
    public void Every_code_has_exactly_one_shape()
    {
        Assert.Equal(RequestCatalog.All.Count, RequestCatalog.All.Select(s => s.Code).Distinct().Count());
        Assert.Throws<ArgumentException>(() => RequestCatalog.For("9999"));
    }
}
