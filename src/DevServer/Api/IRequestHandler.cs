namespace DevServer.Api;

/// <summary>
/// Answers one or more request codes. To add a request: write one class in Handlers/ that
/// implements this interface and carries <see cref="RequestCodeAttribute"/> for each code it
/// answers; the registry finds it by reflection at start and builds it once with constructor
/// injection (<see cref="Data.Database"/>, <see cref="DevServerOptions"/>, <see cref="TimeProvider"/>,
/// <see cref="Auth.IIdTokenVerifier"/>, <see cref="Data.ProductCatalog"/>, <see cref="Data.LanguageTexts"/>, <see cref="Master.MasterData"/>,
/// loggers). Handlers are shared by concurrent requests, so they keep no per-request state.
/// </summary>
internal interface IRequestHandler
{
    Task<ApiAnswer> HandleAsync(ApiRequest request, CancellationToken cancel);

    /// <summary>The answer for a refused request; requests whose record needs a particular
    /// data shape on refusal (an empty list, say) override it.</summary>
    ApiAnswer Refuse(int status, string reason) => ApiAnswer.Refusal(status, reason);

    /// <summary>The status of a request whose data has a shape this handler cannot read; handlers
    /// whose client compares another status for it override it.</summary>
    int MalformedStatus(string code) => ApiStatus.RefusalOf(code);
}

/// <summary>What a request must prove before its handler runs.</summary>
internal enum RequestAccess
{
    /// <summary>A live API key and the signature; the caller is the key's account.</summary>
    ApiKey,

    /// <summary>The signature only (sign-in and the language list, sent before any key exists).</summary>
    SignatureOnly,
}

[AttributeUsage(AttributeTargets.Class, AllowMultiple = true, Inherited = false)]
internal sealed class RequestCodeAttribute(string code) : Attribute
{
    public string Code { get; } = code;

    public RequestAccess Access { get; init; } = RequestAccess.ApiKey;
}
