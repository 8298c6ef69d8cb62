using System.Net.Http.Headers;

namespace Game.Net;

/// <summary>What one raw POST gave: the answer text, or an error text (with the HTTP status line for error statuses).</summary>
public sealed record HttpResult(string? Text, string? Error);

/// <summary>Posts a raw body; the completion may run on any thread.</summary>
public interface IHttpPoster
{
    void Post(string url, byte[] body, Action<HttpResult> done);
}

/// <summary>Posts with the framework's HTTP client: the body as it is, the form content type, no other headers of ours.</summary>
public sealed class HttpClientPoster : IHttpPoster
{
    // waits and restarts are the transport's; this only keeps a dead connection from hanging forever
    private static readonly HttpClient Client = new() { Timeout = TimeSpan.FromSeconds(120) };

    private static int _pending;

    /// <summary>Exchanges still on the wire.</summary>
    public static int Pending => Volatile.Read(ref _pending);

    /// <summary>Gives posts in flight (the logout on quit) a moment to leave before the process ends.</summary>
    public static void WaitForPending(TimeSpan timeout)
    {
        var until = DateTime.UtcNow + timeout;
        while (Pending > 0 && DateTime.UtcNow < until)
        {
            Thread.Sleep(10);
        }
    }

    public void Post(string url, byte[] body, Action<HttpResult> done)
    {
        Interlocked.Increment(ref _pending);
        _ = Send(url, body, result =>
        {
            // counted until its completion has run, so a post it starts in turn is waited for too
            try
            {
                done(result);
            }
            finally
            {
                Interlocked.Decrement(ref _pending);
            }
        });
    }

    private static async Task Send(string url, byte[] body, Action<HttpResult> done)
    {
        HttpResult result;
        try
        {
            using var content = new ByteArrayContent(body);
            content.Headers.ContentType = new MediaTypeHeaderValue("application/x-www-form-urlencoded");
            using var response = await Client.PostAsync(url, content).ConfigureAwait(false);
            var text = await response.Content.ReadAsStringAsync().ConfigureAwait(false);
            result = response.IsSuccessStatusCode
                ? new HttpResult(text, null)
                : new HttpResult(text, $"HTTP/1.1 {(int)response.StatusCode} {response.ReasonPhrase}");
        }
        catch (Exception ex) when (ex is HttpRequestException or TaskCanceledException or InvalidOperationException or UriFormatException)
        {
            result = new HttpResult(null, ex.Message.Length > 0 ? ex.Message : "Cannot connect to destination host");
        }

        done(result);
    }
}
