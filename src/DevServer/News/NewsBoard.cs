/*
 * Serves the news articles embedded in the server's assembly as HTTP pages. Load reads and checks
 * the article list and its pictures, and hands them to the private constructor, which indexes both
 * by id and serialises the list page once. Handles tells a caller whether a request path belongs
 * here, and HandleAsync then answers it with the list, a detail, a picture or a 404. All state is
 * built before the first request, and the request methods only read it.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;
using Microsoft.AspNetCore.Http;

namespace DevServer.News;

/// <summary>One article of data/news/news.json: both language versions, its picture file and its detail text.</summary>
internal sealed class NewsArticle
{
    [JsonPropertyName("id")] public int Id { get; init; }

    /// <summary>1 news, 2 events, 3 updates.</summary>
    [JsonPropertyName("id_kategori")] public int Category { get; init; }

    [JsonPropertyName("title")] public string? Title { get; init; }

    [JsonPropertyName("judul")] public string? Judul { get; init; }

    /// <summary>
    /// Short text for the list page. The detail page sends DetailEnglish under this same key, and
    /// DetailIndonesian under "deskripsi".
    /// </summary>
    [JsonPropertyName("content")] public string? Content { get; init; }

    [JsonPropertyName("deskripsi")] public string? Deskripsi { get; init; }

    /// <summary>A file of data/news; the page gives its address, not its name.</summary>
    [JsonPropertyName("picture")] public string? Picture { get; init; }

    /// <summary>
    /// Passed to the client as written; Load only checks that it is not blank and does not parse
    /// it.
    /// </summary>
    [JsonPropertyName("date")] public string? Date { get; init; }

    [JsonPropertyName("detail_en")] public string? DetailEnglish { get; init; }

    [JsonPropertyName("detail_id")] public string? DetailIndonesian { get; init; }
}

/// <summary>
/// The news board's web pages, read by the client with plain GETs beside the API: the list at
/// /news, an article's detail at /news/detail/{id} and its picture at /news/images/{id}.png.
/// The articles are built into the server and checked at start; addresses name articles by id
/// only, so nothing in a request picks a file.
/// </summary>
internal sealed class NewsBoard
{
    public const string ListPath = "/news";
    /// <summary>
    /// The closing slash matters here and in PicturePath: HandleAsync cuts the prefix off and
    /// expects the id to start right after it.
    /// </summary>
    public const string DetailPath = "/news/detail/";
    public const string PicturePath = "/news/images/";

    private const string ResourcePrefix = "DevServer.data.news.";
    private const string File = "news.json";

    private readonly Dictionary<int, NewsArticle> _byId;
    private readonly Dictionary<int, byte[]> _pictures;
    private readonly byte[] _list;

    private NewsBoard(IReadOnlyList<NewsArticle> articles, Dictionary<int, byte[]> pictures)
    {
        Articles = articles;
        // ToDictionary throws on a repeated key, which relies on Load having refused duplicate
        // ids.
        _byId = articles.ToDictionary(a => a.Id);
        _pictures = pictures;
        // The picture address is made from the id, so article 7 gets /news/images/7.png, the form
        // HandleAsync takes apart again. The detail texts are left out of the list.
        _list = JsonSerializer.SerializeToUtf8Bytes(new JsonArray([.. articles.Select(a => (JsonNode)new JsonObject
        {
            ["id"] = a.Id,
            ["id_kategori"] = a.Category,
            ["title"] = a.Title,
            ["judul"] = a.Judul,
            ["content"] = a.Content,
            ["deskripsi"] = a.Deskripsi,
            ["images"] = PicturePath + a.Id.ToString(CultureInfo.InvariantCulture) + ".png",
            ["date"] = a.Date,
        })]));
    }

    public IReadOnlyList<NewsArticle> Articles { get; }

    /// <summary>The shipped articles and pictures, checked; broken ones stop the start.</summary>
    public static NewsBoard Load()
    {
        var assembly = typeof(NewsBoard).Assembly;
        byte[] Resource(string name)
        {
            // The lookup returns null for an unknown resource name, and that name is
            // case-sensitive, so a picture must be spelled in the JSON exactly as it is embedded.
            using var stream = assembly.GetManifestResourceStream(ResourcePrefix + name)
                ?? throw new InvalidOperationException($"news: {name} is not built into the server");
            using var copy = new MemoryStream();
            stream.CopyTo(copy);
            return copy.ToArray();
        }

        // Strict reading: a repeated or unknown key throws, so a misspelled key stops the start
        // instead of leaving its property at the default.
        var articles = JsonSerializer.Deserialize<List<NewsArticle>>(Resource(File), new JsonSerializerOptions
        {
            AllowDuplicateProperties = false,
            UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        }) ?? throw new InvalidOperationException($"news: {File} holds null");

        // Filled as each article passes, so it also serves as the set of ids already seen.
        var pictures = new Dictionary<int, byte[]>();
        foreach (var article in articles)
        {
            var entry = $"news: {File}: article {article.Id}";
            // An article without an id reads as 0 and is refused here too.
            if (article.Id < 1 || pictures.ContainsKey(article.Id))
            {
                throw new InvalidOperationException($"{entry} needs an id of its own above 0");
            }

            if (article.Category is < 1 or > 3)
            {
                throw new InvalidOperationException($"{entry} has the category {article.Category}; 1 news, 2 events, 3 updates");
            }

            if (new[] { article.Title, article.Judul, article.Content, article.Deskripsi, article.Date, article.DetailEnglish, article.DetailIndonesian }
                .Any(string.IsNullOrWhiteSpace))
            {
                throw new InvalidOperationException($"{entry} needs both titles, both texts, both detail texts and a date");
            }

            var picture = Resource(article.Picture ?? throw new InvalidOperationException($"{entry} has no picture"));
            // The length test comes first so that the byte tests cannot index past the end of a
            // short file.
            if (picture.Length < 8 || picture[0] != 137 || picture[1] != (byte)'P')
            {
                throw new InvalidOperationException($"{entry}: {article.Picture} is not a PNG picture");
            }

            pictures[article.Id] = picture;
        }

        if (articles.Count == 0)
        {
            // an empty list brings the client's connection-problem screen up
            throw new InvalidOperationException($"news: {File} has no article");
        }

        return new NewsBoard(articles, pictures);
    }

    /// <summary>Whether the request is one of the board's pages rather than the API.</summary>
    public static bool Handles(HttpContext context) =>
        context.Request.Path.Value is { } path && (path == ListPath || path.StartsWith(ListPath + "/", StringComparison.Ordinal));

    /// <summary>
    /// Call it only when Handles returned true, which also guarantees that the path has a value.
    /// </summary>
    public Task HandleAsync(HttpContext context)
    {
        var response = context.Response;
        if (!HttpMethods.IsGet(context.Request.Method) && !HttpMethods.IsHead(context.Request.Method))
        {
            response.StatusCode = StatusCodes.Status405MethodNotAllowed;
            return Task.CompletedTask;
        }

        // Lets /news/ reach the list. A bare /news/detail/ loses its slash, no longer matches
        // DetailPath and ends in the 404.
        var path = context.Request.Path.Value!.TrimEnd('/');
        if (path == ListPath)
        {
            return Write(response, "application/json", _list);
        }

        // For /news/detail/12 the slice leaves "12". Text that is no id, or an id without an
        // article, falls through to the 404.
        if (path.StartsWith(DetailPath, StringComparison.Ordinal) && Id(path[DetailPath.Length..]) is { } id && _byId.TryGetValue(id, out var article))
        {
            return Write(response, "application/json", JsonSerializer.SerializeToUtf8Bytes(new JsonObject
            {
                ["status"] = true,
                ["title"] = article.Title,
                ["judul"] = article.Judul,
                ["content"] = article.DetailEnglish,
                ["deskripsi"] = article.DetailIndonesian,
                ["date"] = article.Date,
            }));
        }

        // The prefix ends in a slash and the suffix starts with a dot, so they cannot overlap and
        // the slice bounds hold. /news/images/.png leaves empty text, which Id turns into null.
        if (path.StartsWith(PicturePath, StringComparison.Ordinal) && path.EndsWith(".png", StringComparison.Ordinal)
            && Id(path[PicturePath.Length..^4]) is { } pictureId && _pictures.TryGetValue(pictureId, out var picture))
        {
            return Write(response, "image/png", picture);
        }

        response.StatusCode = StatusCodes.Status404NotFound;
        return Write(response, "application/json", """{"status":false}"""u8.ToArray());
    }

    /// <summary>
    /// Nine digits reach at most 999999999, which fits an int. NumberStyles.None refuses signs and
    /// spaces, while leading zeros pass, so "007" gives 7.
    /// </summary>
    private static int? Id(string text) =>
        text.Length is > 0 and <= 9 && int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var id) ? id : null;

    private static Task Write(HttpResponse response, string type, byte[] body)
    {
        // Headers go out with the first body bytes, so type and length, like the status code set
        // by the caller, must come before the write.
        response.ContentType = type;
        response.ContentLength = body.Length;
        return response.Body.WriteAsync(body).AsTask();
    }
}
