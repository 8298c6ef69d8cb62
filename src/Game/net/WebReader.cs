using System.Text;

namespace Game.Net;

/// <summary>One plain GET outside the API transport: done when the bytes or an error are there.</summary>
public sealed class WebDownload
{
    private volatile bool _done;

    public bool IsDone => _done;

    public byte[]? Bytes { get; private set; }

    public string? Error { get; private set; }

    /// <summary>The bytes read as UTF-8 text; null without bytes.</summary>
    public string? Text => Bytes == null ? null : Encoding.UTF8.GetString(Bytes);

    public void Complete(byte[]? bytes, string? error)
    {
        Bytes = bytes;
        Error = error;
        _done = true;
    }
}

/// <summary>Reads web pages and pictures (the news board's); completion may come from any thread.</summary>
public interface IWebReader
{
    WebDownload Get(string address);
}

/// <summary>Reads with the framework's HTTP client; anything but an http or https address fails at once.</summary>
public sealed class HttpWebReader : IWebReader
{
    private static readonly HttpClient Client = new() { Timeout = TimeSpan.FromSeconds(30) };

    /// <summary>More than any news page or card picture needs.</summary>
    private const long MaxBytes = 8 * 1024 * 1024;

    public WebDownload Get(string address)
    {
        var download = new WebDownload();
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) || uri.Scheme is not ("http" or "https"))
        {
            download.Complete(null, "not an http or https address");
            return download;
        }

        _ = Fetch(uri, download);
        return download;
    }

    private static async Task Fetch(Uri uri, WebDownload download)
    {
        try
        {
            using var response = await Client.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode)
            {
                download.Complete(null, $"HTTP/1.1 {(int)response.StatusCode} {response.ReasonPhrase}");
                return;
            }

            if (response.Content.Headers.ContentLength > MaxBytes)
            {
                download.Complete(null, "the answer is too large");
                return;
            }

            var bytes = await response.Content.ReadAsByteArrayAsync().ConfigureAwait(false);
            download.Complete(bytes.Length > MaxBytes ? null : bytes, bytes.Length > MaxBytes ? "the answer is too large" : null);
        }
        catch (Exception ex) when (ex is HttpRequestException or TaskCanceledException or InvalidOperationException)
        {
            download.Complete(null, ex.Message.Length > 0 ? ex.Message : "Cannot connect to destination host");
        }
    }
}
