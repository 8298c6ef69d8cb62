using System.Globalization;
using System.Net;
using System.Text.Json;

namespace DevServer.Api;

/// <summary>
/// One parsed request as a handler sees it. The JSON is only valid while the handler runs.
/// </summary>
internal sealed class ApiRequest
{
    private readonly long? _accountId;

    public ApiRequest(string code, JsonElement body, long? accountId, IPAddress? remoteAddress = null)
    {
        Code = code;
        Body = body;
        _accountId = accountId;
        RemoteAddress = remoteAddress;
        Data = body.TryGetProperty("data", out var data) ? data : null;
    }

    /// <summary>The request code without surrounding blanks ("1009 " arrives as "1009").</summary>
    public string Code { get; }

    /// <summary>The whole body object, for echo fields at the top level.</summary>
    public JsonElement Body { get; }

    /// <summary>The "data" entry: a field object, a record (object or list), or null when absent.</summary>
    public JsonElement? Data { get; }

    /// <summary>The caller's account, proven by its API key. Never take an id from the body.</summary>
    public long AccountId => _accountId
        ?? throw new InvalidOperationException($"Request {Code} is not checked by API key, so it has no caller.");

    /// <summary>Where the request came from; null when the connection did not say.</summary>
    public IPAddress? RemoteAddress { get; }

    /// <summary>
    /// The request came from this machine. The server binds loopback only, but what a request
    /// may prove is decided by where it really came from, not by where we meant to listen.
    /// </summary>
    public bool IsFromLoopback => RemoteAddress is { } address
        && IPAddress.IsLoopback(address.IsIPv4MappedToIPv6 ? address.MapToIPv4() : address);

    /// <summary>The request's own refusal status.</summary>
    public int RefusalStatus => ApiStatus.RefusalOf(Code);

    /// <summary>
    /// A value of field data (every value is text). Null when the field is absent; refused when
    /// data is not an object, the value is not text, or it is longer than <paramref name="maxLength"/>.
    /// </summary>
    public string? Field(string name, int maxLength)
    {
        if (Data is not { ValueKind: JsonValueKind.Object } data)
        {
            throw new RequestRefusedException(RefusalStatus, "data must be an object of text fields");
        }

        if (!data.TryGetProperty(name, out var value))
        {
            return null;
        }

        if (value.ValueKind != JsonValueKind.String)
        {
            throw new RequestRefusedException(RefusalStatus, $"field '{name}' must be text");
        }

        var text = value.GetString()!;
        if (text.Length > maxLength)
        {
            throw new RequestRefusedException(RefusalStatus, $"field '{name}' is longer than {maxLength} characters");
        }

        return text;
    }

    public string RequiredField(string name, int maxLength) =>
        Field(name, maxLength) ?? throw new RequestRefusedException(RefusalStatus, $"field '{name}' is missing");

    /// <summary>A required field holding an id: decimal digits alone, above 0; else refused with the problem.</summary>
    public long IdField(string name, int maxLength, string problem) => IdField(name, maxLength, problem, RefusalStatus);

    /// <summary>As <see cref="IdField(string, int, string)"/>, a field that is there but no id refused with <paramref name="refused"/>.</summary>
    public long IdField(string name, int maxLength, string problem, int refused) =>
        long.TryParse(RequiredField(name, maxLength), NumberStyles.None, CultureInfo.InvariantCulture, out var id) && id > 0
            ? id
            : throw new RequestRefusedException(refused, problem);
}
