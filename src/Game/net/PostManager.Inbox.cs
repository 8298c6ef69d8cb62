using System.Collections;
using System.Globalization;
using Engine;
using Game.Core;
using Game.Model;
using Game.Startup;

namespace Game.Net;

public partial class PostManager
{
    /// <summary>Seconds a news detail page that is not valid is waited on before the connection-problem screen.</summary>
    public const float NewsWaitSeconds = 12f;

    /// <summary>Where the news page and the card pictures are read; tests put their own here.</summary>
    public static IWebReader Web { get => ThisRun.Web; set => ThisRun.Web = value; }

    /// <summary>
    /// A news card's picture is ready: the board puts it, with <see cref="NewsCardTexts"/>, on every
    /// card of the article's category and makes a tap on it open the article at this index.
    /// </summary>
    public event Action<int, ArticleNews, Sprite>? NewsPictureReady;

    /// <summary>A news list was read: the board shows every article's title and short text, before any picture comes.</summary>
    public event Action<IReadOnlyList<ArticleNews>>? NewsListRead;

    /// <summary>The news store, with the page addresses of the settings when it has none.</summary>
    public NewsEventSO NewsStore
    {
        get
        {
            var store = Runtime.Assets.Store<NewsEventSO>(StorePaths.NewsEventSO);
            var api = LoginData.InstanceLoginData.ipServer;
            if (string.IsNullOrEmpty(store.base_url))
            {
                store.base_url = GameSettings.PageAddress(api, GameSettings.Current.NewsAddress);
            }

            if (string.IsNullOrEmpty(store.override_url_detail))
            {
                store.override_url_detail = GameSettings.PageAddress(api, GameSettings.Current.NewsDetailAddress);
            }

            return store;
        }
    }

    /// <summary>The folder of the card pictures, one file per article.</summary>
    public string NewsPictureFolder => Path.Combine(Runtime.DataDirectory, "StreamingAssets");

    /// <summary>The inbox list (2018): kept in <see cref="apiInbox"/>; outside the tutorial an unread entry shows the badge.</summary>
    public IEnumerator UserInbox()
    {
        var ticket = new object();
        yield return TakeLock(ticket);
        isEvent = false;
        apiInbox = new CallBackAPIInbox();
        Body("2018");
        Send(new Answer<CallBackAPIInbox>(), a =>
        {
            apiInbox = a.record;
            ReleaseOwnLock(ticket);
            isEvent = true;
            if (!IsTutorialNow && a.record.data?.Any(e => e?.status?.Contains('0', StringComparison.Ordinal) == true) == true)
            {
                ShowInboxBadge();
            }
        });
    }

    /// <summary>
    /// Reads the news list page under the request lock. Outside the tutorial it loads the pictures of
    /// the articles already seen and marks the first new or changed one as seen, with the badge.
    /// </summary>
    public IEnumerator GetNewsFromWeb()
    {
        var ticket = new object();
        yield return TakeLock(ticket);
        var api = APIGlobalCall.Instance;
        api.dataDictionary.Clear();
        api.dataDictionary2.Clear();

        var news = NewsStore;
        var address = news.base_url ?? string.Empty;
        var page = Web.Get(address);
        yield return Wait.Until(() => page.IsDone);
        yield return null;

        if (page.Error != null || !GameJson.TryFromJson<List<ArticleNews>>(page.Text, out var articles) || articles == null)
        {
            // the board keeps the list it had; the next opening reads again
            Log.Warning($"The news page {address} could not be read: {page.Error ?? "the text is not a news list"}.");
            ReleaseOwnLock(ticket);
            yield break;
        }

        // an empty list is a page without news, not a failure: the board shows none
        news.eventNewsDatas = articles.Where(a => a != null).ToList();
        NewsListRead?.Invoke(news.eventNewsDatas);
        if (IsTutorialNow)
        {
            ReleaseOwnLock(ticket);
            yield break;
        }

        var prefs = Runtime.Prefs;
        for (var i = 0; i < news.eventNewsDatas.Count; i++)
        {
            var key = "News_" + i.ToString(CultureInfo.InvariantCulture);
            var title = news.eventNewsDatas[i].title ?? string.Empty;
            if (prefs.HasKey(key) && prefs.GetString(key) == title)
            {
                StartRoutine(DownloadImageFromServer(i));
                continue;
            }

            prefs.SetString(key, title);
            ShowInboxBadge();
            break;
        }

        ReleaseOwnLock(ticket);
    }

    /// <summary>
    /// Loads the picture of article <paramref name="index"/> (from its file once it was downloaded)
    /// and hands it to the board through <see cref="NewsPictureReady"/>. No lock; a failure leaves the card without it.
    /// </summary>
    public IEnumerator DownloadImageFromServer(int index)
    {
        var articles = NewsStore.eventNewsDatas;
        if (articles == null || index < 0 || index >= articles.Count)
        {
            yield break;
        }

        var article = articles[index];
        if (NewsCache.PictureFile(NewsPictureFolder, article.id.ToString(CultureInfo.InvariantCulture)) is not { } file)
        {
            Log.Warning($"News {article.id} has no plain id; its picture is not cached.");
            yield break;
        }

        var name = Path.GetFileName(file);
        byte[]? bytes = null;
        if (File.Exists(file))
        {
            bytes = ReadPicture(file);
        }
        else
        {
            var address = PictureAddress(article.images);
            var download = Web.Get(address);
            yield return Wait.Until(() => download.IsDone);
            if (download.Error != null || download.Bytes is not { Length: > 0 })
            {
                Log.Warning($"The picture of news {article.id} could not be read from {address}: {download.Error ?? "empty"}.");
                yield break;
            }

            bytes = download.Bytes;
            WritePicture(file, bytes);
        }

        var sprite = bytes == null ? null : PngPicture.ToSprite(name, bytes);
        if (sprite == null)
        {
            Log.Warning($"The picture of news {article.id} is not a picture the board can show.");
            yield break;
        }

        NewsPictureReady?.Invoke(index, article, sprite);
    }

    /// <summary>A card's title and short text in the chosen language, paragraph marks made tabs and line breaks dropped.</summary>
    public static (string Title, string Text) NewsCardTexts(ArticleNews article)
    {
        var indonesian = LanguageManager.instance?.clickedLanguageInt == 1;
        return (CardText(indonesian ? article.judul : article.title), CardText(indonesian ? article.deskripsi : article.content));
    }

    private static string CardText(string? text) =>
        (text ?? string.Empty).Replace("<br />", string.Empty, StringComparison.Ordinal)
            .Replace("</p>", string.Empty, StringComparison.Ordinal)
            .Replace("<p>", "\t", StringComparison.Ordinal);

    /// <summary>A picture address as the page gives it; one without a host is on the news page's host.</summary>
    private string PictureAddress(string? images)
    {
        if (string.IsNullOrEmpty(images))
        {
            return string.Empty;
        }

        return Uri.TryCreate(NewsStore.base_url, UriKind.Absolute, out var page) && Uri.TryCreate(page, images, out var picture)
            ? picture.AbsoluteUri
            : images;
    }

    private byte[]? ReadPicture(string file)
    {
        try
        {
            return File.ReadAllBytes(file);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The stored news picture {Path.GetFileName(file)} could not be read: {ex.Message}");
            return null;
        }
    }

    private void WritePicture(string file, byte[] bytes)
    {
        try
        {
            // written aside first: a file once there is used for good, so it must never be half a picture
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            var part = file + ".part";
            File.WriteAllBytes(part, bytes);
            File.Move(part, file, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // shown this time all the same; the next start downloads it again
            Log.Warning($"The news picture {Path.GetFileName(file)} could not be stored: {ex.Message}");
        }
    }

    private void ShowInboxBadge()
    {
        if (Scene is { } shown)
        {
            shown.ShowInboxBadge();
        }
    }
}
