using System.Diagnostics;
using System.Text.Json;
using DevServer.Auth;
using DevServer.Data;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace DevServer.Api;

/// <summary>
/// POST /api/v1: reads the raw body whatever its content type (the client labels its JSON as a
/// form), checks the credentials the request code needs and hands the request to its handler.
/// Every outcome, including faults, is a JSON envelope; nothing reaches the client as a crash.
/// </summary>
internal sealed class ApiEndpoint(
    HandlerRegistry registry,
    Database database,
    DevServerOptions options,
    ILogger<ApiEndpoint> logger)
{
    private const string ApiPath = "/api/v1";

    /// <summary>The answer's text for a body that is not a JSON text (or not text at all).</summary>
    public const string MalformedBody = "malformed body";

    private static readonly JsonDocumentOptions ParseOptions = new()
    {
        MaxDepth = 32,
        AllowDuplicateProperties = false,
    };

    public async Task HandleAsync(HttpContext context)
    {
        if (!string.Equals(context.Request.Path.Value?.TrimEnd('/'), ApiPath, StringComparison.Ordinal))
        {
            await WriteAsync(context, StatusCodes.Status404NotFound, ApiAnswer.Refusal(ApiStatus.NotFound, "no such path"));
            return;
        }

        if (!HttpMethods.IsPost(context.Request.Method))
        {
            await WriteAsync(context, StatusCodes.Status405MethodNotAllowed, ApiAnswer.Refusal(ApiStatus.NotFound, "only POST is answered"));
            return;
        }

        var started = Stopwatch.GetTimestamp();
        var outcome = new Outcome();
        ApiAnswer answer;
        try
        {
            answer = await DispatchAsync(context, outcome, context.RequestAborted);
        }
        catch (OperationCanceledException) when (context.RequestAborted.IsCancellationRequested)
        {
            return;
        }
        catch (BadHttpRequestException)
        {
            outcome.Reason = "body could not be read";
            answer = ApiAnswer.Refusal(ApiStatus.BadRequest, outcome.Reason);
        }
        catch (Exception ex) when (Database.IsStorageFault(ex))
        {
            // the machine's trouble, not the request's: the unit of work was rolled back whole
            logger.LogError("Request {Code} could not use the database: {Problem}", outcome.Code, ex.Message);
            outcome.Reason = "the server cannot store or read its data now";
            answer = outcome.Handler?.Refuse(ApiStatus.StorageUnavailable, outcome.Reason)
                ?? ApiAnswer.Refusal(ApiStatus.StorageUnavailable, outcome.Reason);
        }
        catch (Exception ex)
        {
            // Exception texts are our own or the database's; request values never go into them.
            logger.LogError(ex, "Request {Code} failed", outcome.Code);
            outcome.Reason = "internal server error";
            answer = outcome.Handler?.Refuse(ApiStatus.BadRequest, outcome.Reason)
                ?? ApiAnswer.Refusal(ApiStatus.BadRequest, outcome.Reason);
        }

        var elapsed = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
        if (answer.Status == ApiStatus.Ok)
        {
            logger.LogInformation("[{Code}] {Status} in {Elapsed:0.0} ms", outcome.Code, answer.Status, elapsed);
        }
        else
        {
            logger.LogWarning("[{Code}] refused with {Status}: {Reason}", outcome.Code, answer.Status, outcome.Reason ?? answer.ErrorMessage);
        }

        await WriteAsync(context, StatusCodes.Status200OK, answer);
    }

    private sealed class Outcome
    {
        public string Code { get; set; } = "?";

        public IRequestHandler? Handler { get; set; }

        public string? Reason { get; set; }
    }

    private async Task<ApiAnswer> DispatchAsync(HttpContext context, Outcome outcome, CancellationToken cancel)
    {
        var body = await ReadBodyAsync(context.Request, cancel);
        if (body == null)
        {
            return ApiAnswer.Refusal(ApiStatus.BadRequest, $"body is larger than {Limits.BodyBytes} bytes");
        }

        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(body, ParseOptions);
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException)
        {
            // the duplicate-key check reads every key, and a key that is no text (an escaped lone
            // surrogate) fails there rather than as a JsonException
            return ApiAnswer.Refusal(ApiStatus.BadRequest, MalformedBody);
        }

        using (document)
        {
            var root = document.RootElement;
            if (!IsWellFormedText(root))
            {
                return ApiAnswer.Refusal(ApiStatus.BadRequest, MalformedBody);
            }

            if (root.ValueKind != JsonValueKind.Object)
            {
                return ApiAnswer.Refusal(ApiStatus.BadRequest, "body must be a JSON object");
            }

            if (!root.TryGetProperty("HeaderCode", out var codeElement) || codeElement.ValueKind != JsonValueKind.String)
            {
                return ApiAnswer.Refusal(ApiStatus.BadRequest, "HeaderCode is missing or not text");
            }

            var code = codeElement.GetString()!.Trim();
            if (code.Length is 0 or > Limits.HeaderCode || !code.All(char.IsAsciiLetterOrDigit))
            {
                return ApiAnswer.Refusal(ApiStatus.BadRequest, "HeaderCode is not a request code");
            }

            outcome.Code = code;
            if (!registry.TryGet(code, out var entry))
            {
                return ApiAnswer.Refusal(ApiStatus.BadRequest, $"unknown request code {code}");
            }

            outcome.Handler = entry.Handler;
            if (!Credentials.SignatureMatches(TextOf(root, "signature"), options.Signature))
            {
                return Refuse(outcome, ApiStatus.Unauthorized, "wrong signature");
            }

            long? accountId = null;
            if (entry.Access == RequestAccess.ApiKey)
            {
                accountId = await FindCallerAsync(TextOf(root, "apikey"), cancel);
                if (accountId == null)
                {
                    return Refuse(outcome, ApiStatus.Unauthorized, "API key is missing, unknown or expired");
                }
            }

            try
            {
                return await entry.Handler.HandleAsync(new ApiRequest(code, root, accountId, context.Connection.RemoteIpAddress), cancel);
            }
            catch (RequestRefusedException refused)
            {
                return Refuse(outcome, refused.Status, refused.Message);
            }
            catch (Exception ex) when (BodyShape.IsWrongShape(ex))
            {
                // a handler read the body as a shape it does not have (a number where it reads a
                // list, a list where it reads an object): the request's refusal, never a fault
                return Refuse(outcome, entry.Handler.MalformedStatus(code), "data does not have the shape this request reads");
            }
        }
    }

    private static ApiAnswer Refuse(Outcome outcome, int status, string reason)
    {
        outcome.Reason = reason;
        return outcome.Handler!.Refuse(status, reason);
    }

    private async Task<long?> FindCallerAsync(string? apiKey, CancellationToken cancel)
    {
        if (string.IsNullOrEmpty(apiKey) || apiKey.Length > Limits.Credential)
        {
            return null;
        }

        var hash = Credentials.HashApiKey(apiKey);
        var now = options.TimeProvider.GetUtcNow();
        return await database.RunAsync(c => Sessions.FindAccount(c, hash, now), cancel);
    }

    /// <summary>
    /// Whether every key and text of a parsed body is text: the parser lets bytes that are no
    /// UTF-8 and escaped lone surrogates through, and reading them later would fail as a fault.
    /// </summary>
    private static bool IsWellFormedText(JsonElement element)
    {
        try
        {
            switch (element.ValueKind)
            {
                case JsonValueKind.String:
                    _ = element.GetString();
                    return true;
                case JsonValueKind.Object:
                    foreach (var property in element.EnumerateObject())
                    {
                        _ = property.Name;
                        if (!IsWellFormedText(property.Value))
                        {
                            return false;
                        }
                    }

                    return true;
                case JsonValueKind.Array:
                    foreach (var item in element.EnumerateArray())
                    {
                        if (!IsWellFormedText(item))
                        {
                            return false;
                        }
                    }

                    return true;
                default:
                    return true;
            }
        }
        catch (InvalidOperationException)
        {
            return false;
        }
    }

    private static string? TextOf(JsonElement root, string name) =>
        root.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.String ? value.GetString() : null;

    /// <summary>The whole body, or null when it passes the size limit.</summary>
    private static async Task<byte[]?> ReadBodyAsync(HttpRequest request, CancellationToken cancel)
    {
        if (request.ContentLength > Limits.BodyBytes)
        {
            return null;
        }

        using var collected = new MemoryStream();
        var chunk = new byte[16 * 1024];
        int read;
        while ((read = await request.Body.ReadAsync(chunk, cancel)) > 0)
        {
            if (collected.Length + read > Limits.BodyBytes)
            {
                return null;
            }

            collected.Write(chunk, 0, read);
        }

        return collected.ToArray();
    }

    private static async Task WriteAsync(HttpContext context, int httpStatus, ApiAnswer answer)
    {
        context.Response.StatusCode = httpStatus;
        context.Response.ContentType = "application/json";
        await using (var writer = new Utf8JsonWriter(context.Response.BodyWriter))
        {
            answer.WriteTo(writer);
        }

        await context.Response.BodyWriter.FlushAsync(context.RequestAborted);
    }
}
