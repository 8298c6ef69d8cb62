using System.Net.Http;

namespace Game.Startup;

/// <summary>A page read with a plain GET; done when the text or an error is there.</summary>
public sealed class WebPage
{
    private volatile bool _done;

    public bool IsDone => _done;

    public string? Text { get; private set; }

    public string? Error { get; private set; }

    public void Complete(string? text, string? error)
    {
        Text = text;
        Error = error;
        _done = true;
    }
}

public interface IWebPageReader
{
    WebPage Read(string address);
}

public sealed class HttpWebPageReader : IWebPageReader
{
    private static readonly HttpClient Client = new() { Timeout = TimeSpan.FromSeconds(30) };

    public WebPage Read(string address)
    {
        var page = new WebPage();
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) || uri.Scheme is not ("http" or "https"))
        {
            page.Complete(null, "no store listing address");
            return page;
        }

        _ = Fetch(uri, page);
        return page;
    }

    private static async Task Fetch(Uri uri, WebPage page)
    {
        try
        {
            page.Complete(await Client.GetStringAsync(uri).ConfigureAwait(false), null);
        }
        catch (Exception ex) when (ex is HttpRequestException or TaskCanceledException)
        {
            page.Complete(null, ex.Message);
        }
    }
}

/// <summary>Finds the current version on the store's listing page.</summary>
public static class StoreListing
{
    private const string Marker = "Current Version</div><span class=\"htlgb\"><div class=\"IQ1z0d\"><span class=\"htlgb\">";

    /// <summary>The text after the marker up to the next "&lt;/span&gt;"; null when the page has no such text.</summary>
    public static string? CurrentVersion(string page)
    {
        var start = page.IndexOf(Marker, StringComparison.Ordinal);
        if (start < 0)
        {
            return null;
        }

        start += Marker.Length;
        var end = page.IndexOf("</span>", start, StringComparison.Ordinal);
        return end < 0 ? null : page[start..end];
    }
}
