namespace Game.Net;

/// <summary>How a request's "data" entry is made.</summary>
public enum DataForm
{
    /// <summary>A request record written by the general JSON writer.</summary>
    Record,

    /// <summary>Fields collected in the second dictionary, written as a field object.</summary>
    Field,

    /// <summary>The outer dictionary so far (echo fields and "HeaderCode") written as a field object.</summary>
    Echo,

    /// <summary>No "data" entry at all.</summary>
    None,
}

/// <summary>Which credentials follow "data", in which order.</summary>
public enum CredentialOrder
{
    ApiKeyThenSignature,
    SignatureThenApiKey,
    SignatureOnly,
}

/// <summary>The body shape of one request code.</summary>
public sealed record RequestShape(string Code, DataForm Form, CredentialOrder Credentials, IReadOnlyList<string> EchoFields);

/// <summary>
/// The one table of body shapes by request code, which every request routine and the loader
/// follow; a code missing here is a programming error.
/// </summary>
public static class RequestCatalog
{
    private static readonly string[] RecordData = { "3001", "3002", "3004", "3005", "3006", "3008", "3009", "3010", "3025", "4001" };

    private static readonly string[] FieldData =
    {
        "0000", "1001", "1002", "1009 ", "1013", "1015", "2007", "2008", "2013", "2016", "2021", "2023", "2024", "2026", "2027",
        "2028", "2030", "2031", "2032", "2033", "2034", "3007", "3012", "3015", "3017", "3018", "3019", "3020", "3021", "3022",
        "3023", "3024", "3026", "3028", "3029", "4002", "2035", "3030",
    };

    private static readonly string[] EchoData =
    {
        "1006", "1007", "1011", "1008", "1012", "1014", "2001", "2002", "2003", "2005", "2006", "2011", "2012", "2014", "2015",
        "2017", "2018", "2019", "2022", "2025", "2029",
    };

    private static readonly (string Code, string[] Fields)[] EchoWithFields =
    {
        ("1004", new[] { "type" }),
        ("1005", new[] { "posisi", "type" }),
        ("2004", new[] { "idquest" }),
        ("3003", new[] { "idpantheon" }),
        ("3011", new[] { "idshop" }),
        ("3013", new[] { "email" }),
        ("3014", new[] { "iduser_referal" }),
        ("3016", new[] { "iduser_inbox" }),
    };

    private static readonly string[] NoData = { "1010", "2010", "2020" };

    private static readonly HashSet<string> SignatureFirst = new(StringComparer.Ordinal)
    {
        "0000", "1006", "1014", "2001", "2003", "2004", "2005", "2011", "2012", "2013", "2014", "2015", "2016", "2017", "2022",
        "2025", "2029", "3019", "4001",
    };

    private static readonly HashSet<string> SignatureOnly = new(StringComparer.Ordinal) { "1001", "2020" };

    private static readonly Dictionary<string, RequestShape> Shapes = Build();

    public static IReadOnlyCollection<RequestShape> All => Shapes.Values;

    public static bool IsKnown(string code) => Shapes.ContainsKey(code);

    public static RequestShape For(string code) =>
        Shapes.TryGetValue(code, out var shape) ? shape : throw new ArgumentException($"Request code '{code}' has no body shape.", nameof(code));

    private static Dictionary<string, RequestShape> Build()
    {
        var shapes = new Dictionary<string, RequestShape>(StringComparer.Ordinal);

        void Add(string code, DataForm form, string[]? echo = null)
        {
            var credentials = SignatureOnly.Contains(code) ? CredentialOrder.SignatureOnly
                : SignatureFirst.Contains(code) ? CredentialOrder.SignatureThenApiKey
                : CredentialOrder.ApiKeyThenSignature;
            shapes.Add(code, new RequestShape(code, form, credentials, echo ?? Array.Empty<string>()));
        }

        foreach (var c in RecordData)
        {
            Add(c, DataForm.Record);
        }

        foreach (var c in FieldData)
        {
            Add(c, DataForm.Field);
        }

        foreach (var c in EchoData)
        {
            Add(c, DataForm.Echo);
        }

        foreach (var (c, fields) in EchoWithFields)
        {
            Add(c, DataForm.Echo, fields);
        }

        foreach (var c in NoData)
        {
            Add(c, DataForm.None);
        }

        return shapes;
    }
}
