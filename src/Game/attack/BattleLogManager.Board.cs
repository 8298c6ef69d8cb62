using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine;
using Game.Core;
using Game.Model;
using Game.Net;
using Game.Platform;
using Game.Social;

namespace Game.Attack;

// The board's tabs, news cards and detail, and the inbox rows. The log cards come with the battle logs.
public sealed partial class BattleLogManager
{
    public const int TabNews = 0;
    public const int TabSpecialEvent = 1;
    public const int TabInbox = 2;
    public const int TabBattleLog = 3;
    public const int TabDefenseLog = 4;
    public const string AdminName = "Admin";
    public const string AdminShownName = "Quillorntech";
    public const string AdminDivision = "Developer Team";
    public const string InboxTimeFormat = "yyyy-MM-dd HH:mm:ss";

    private static readonly string[] ScreenNames = ["news", "special_event", "inbox", "battle_log", "defense_log"];

    /// <summary>One news card slot: the picture is also the card's button.</summary>
    public sealed class PanelBoardNews
    {
        public string name = string.Empty;
        public UiImage? photoImg;
        public UiText? titleText;
        public UiText? shorDesText;
        public Sprite? spriteObj;
        public KategoriWeEnum kategori;
    }

    /// <summary>The HUD's board button; its first child is the inbox badge.</summary>
    public UiButton? btAnnounce;

    /// <summary>The part that grows in when the board opens.</summary>
    public SceneObject? window;

    public Sprite? activeSprite;
    public Sprite? deactiveSprite;

    /// <summary>Per tab, the highlight on its button; the button's background is its parent.</summary>
    public SceneObject?[] imageInboxButton = [];

    public SceneObject? inboxTemplate;

    /// <summary>Shown in a log tab while it has no card.</summary>
    public SceneObject? emptyAttackLog;

    public SceneObject? emptyDefenseLog;
    public List<SceneObject> listInboxTemp = [];
    public PanelBoardNews[] panelBoardNewsData = [];
    public SceneObject? transfContentNews;
    public SceneObject? detailNewsObj;
    public UiText? typeNewsText;
    public UiText? titleNewsText;
    public UiText? descripsiTextNews;

    /// <summary>The tab shown last.</summary>
    public int shownTab { get; private set; } = -1;

    private PostManager? _post;
    private bool _shown;

    /// <summary>Shown in the inbox tab while the inbox has no message.</summary>
    public SceneObject? emptyInbox;

    /// <summary>Makes the HUD's board button open the board; the board itself starts hidden, so it is wired from outside.</summary>
    public void ListenToAnnounceButton() => btAnnounce?.OnClick.AddListener(OpenLogs);

    private void ListenToNewsPictures()
    {
        var post = GameManager._instance?.postManager;
        if (post == _post)
        {
            return;
        }

        if (_post != null)
        {
            _post.NewsPictureReady -= PutNewsPicture;
            _post.NewsListRead -= PutNewsTexts;
        }

        _post = post;
        if (_post != null)
        {
            _post.NewsPictureReady += PutNewsPicture;
            _post.NewsListRead += PutNewsTexts;
        }
    }

    protected override void OnDestroyed()
    {
        if (_post != null)
        {
            _post.NewsPictureReady -= PutNewsPicture;
            _post.NewsListRead -= PutNewsTexts;
        }
    }

    // the board closed, whichever way: what the badge told of has been seen
    protected override void OnDisabled()
    {
        if (_shown && GameManager._instance is { IsDestroyed: false } context)
        {
            context.notifInbox?.SetActive(false);
        }

        _shown = false;
    }

    /// <summary>Opens the board on the news tab and reloads the inbox, the news and the defence log.</summary>
    public void InitialAnnouncementPanel()
    {
        if (window != null)
        {
            window.Transform.KillTweens();
            window.Transform.LocalScale = new Vector3(0.1f);
            window.Transform.ScaleTo(Vector3.One, 0.3f).SetEase(EaseType.OutBack);
        }

        _shown = true;
        ListenToNewsPictures();
        foreach (var row in listInboxTemp)
        {
            row.Destroy();
        }

        listInboxTemp.Clear();
        StartRoutine(PleaseWaitEvent());
        DisplayPanel(TabNews);
    }

    /// <summary>Shows tab <paramref name="activePanle"/>; the special event tab only tells that it is coming.</summary>
    public void DisplayPanel(int activePanle)
    {
        if (activePanle < 0 || activePanle >= panelBoard.Length)
        {
            return;
        }

        if (panelBoard[activePanle] is { } shown && shown.GetComponent<UiRect>() is { } rect)
        {
            rect.AnchoredPosition = Vector2.Zero;
        }

        if (activePanle == TabSpecialEvent)
        {
            var notices = SuperMessageManager.instance;
            notices?.DisplayMassage(LanguageManager.CurrentTable(Runtime).Get("news_008"), notices.notifLogo);
            Tab(TabSpecialEvent, false);
            return;
        }

        for (var j = 0; j < panelBoard.Length; j++)
        {
            Tab(j, j == activePanle);
        }

        detailNewsObj?.SetActive(false);
        shownTab = activePanle;
        PlatformServices.Analytics.SetCurrentScreen(ScreenNames[activePanle], "announcement");
    }

    /// <summary>Reads article <paramref name="index"/>'s detail page, which then opens <see cref="InitDetailNews"/>.</summary>
    public void OpenDetailNews(int index)
    {
        if (GameManager._instance?.postManager is { } post)
        {
            post.StartRoutine(post.GetNewsDetailNews(index));
        }
    }

    /// <summary>Shows the detail of news article <paramref name="index"/> in the chosen language.</summary>
    public void InitDetailNews(int index)
    {
        var articles = GameManager._instance?.postManager?.NewsStore.eventNewsDatas;
        if (articles == null || index < 0 || index >= articles.Count)
        {
            return;
        }

        var article = articles[index];
        panelLoading?.SetActive(false);
        if (panelBoard.Length > 0)
        {
            panelBoard[0]?.SetActive(false);
        }

        detailNewsObj?.SetActive(true);
        var kind = article.id_kategori.ToString();
        var indonesian = LanguageManager.instance?.clickedLanguageInt == 1;
        SetText(typeNewsText, kind);
        SetText(titleNewsText, kind + ": " + (indonesian ? article.judul : article.title));
        var (_, body) = PostManager.NewsCardTexts(new ArticleNews { deskripsi = article.deskripsi, content = article.content });
        SetText(descripsiTextNews, body);
        if (transfContentNews?.GetComponent<UiRect>() is { } content)
        {
            content.AnchoredPosition = Vector2.Zero;
        }
    }

    /// <summary>Closes the detail and goes back to the news cards.</summary>
    public void CloseDetailNews() => DisplayPanel(TabNews);

    /// <summary>Adds the row of inbox item <paramref name="i"/> of the last inbox answer.</summary>
    public void InstantiateInbox(int i)
    {
        var items = PostManager.apiInbox?.data;
        if (inboxTemplate == null || items == null || i < 0 || i >= items.Count || panelBoard.Length <= TabInbox || panelBoard[TabInbox] is not { } parent)
        {
            return;
        }

        var rowParent = parent.GetComponentInChildren<UiVerticalLayout>(true)?.Owner ?? parent;
        var row = SceneObject.Instantiate(inboxTemplate, rowParent);
        row.SetActive(true);
        listInboxTemp.Add(row);
        if (listInboxTemp[^1].GetComponent<InboxTemplateManager>() is { } fields)
        {
            fields.Fill(items[i], Runtime.Clock.Now, LanguageManager.CurrentTable(Runtime));
        }
    }

    private IEnumerator PleaseWaitEvent()
    {
        var post = GameManager._instance?.postManager;
        if (post == null)
        {
            yield break;
        }

        panelLoading?.SetActive(true);
        post.StartRoutine(post.UserInbox());
        post.StartRoutine(post.GetNewsFromWeb());
        yield return null;
        yield return Wait.Until(() => PostManager.isEvent);
        yield return Wait.Until(() => post.isDone);
        PopulateLogBattle();
        yield return Wait.Seconds(0.5f);
        panelLoading?.SetActive(false);
        var items = PostManager.apiInbox?.data ?? [];
        emptyInbox?.SetActive(items.Count == 0);
        for (var i = 0; i < items.Count; i++)
        {
            InstantiateInbox(i);
            if (items[i]?.iduser_inbox is { } id)
            {
                post.StartRoutine(post.ReadInbox(id));
            }
        }
    }

    // every card takes the title and short text of the last article of its category, and a tap on it opens that article
    private void PutNewsTexts(IReadOnlyList<ArticleNews> articles)
    {
        foreach (var card in panelBoardNewsData)
        {
            var index = -1;
            for (var i = 0; i < articles.Count; i++)
            {
                if (articles[i].id_kategori == card.kategori)
                {
                    index = i;
                }
            }

            if (index < 0)
            {
                continue;
            }

            var (title, text) = PostManager.NewsCardTexts(articles[index]);
            SetText(card.titleText, title);
            SetText(card.shorDesText, text);
            if (card.photoImg?.GetComponent<UiButton>() is { } tap)
            {
                var open = index;
                tap.OnClick.RemoveAllListeners();
                tap.OnClick.AddListener(() => OpenDetailNews(open));
            }
        }
    }

    private void PutNewsPicture(int index, ArticleNews article, Sprite sprite)
    {
        var (title, text) = PostManager.NewsCardTexts(article);
        foreach (var card in panelBoardNewsData)
        {
            if (card.kategori != article.id_kategori)
            {
                continue;
            }

            card.spriteObj = sprite;
            if (card.photoImg != null)
            {
                card.photoImg.Sprite = sprite;
                card.photoImg.Color = Color.White;
                if (card.photoImg.GetComponent<UiButton>() is { } tap)
                {
                    tap.OnClick.RemoveAllListeners();
                    tap.OnClick.AddListener(() => OpenDetailNews(index));
                }
            }

            SetText(card.titleText, title);
            SetText(card.shorDesText, text);
        }
    }

    private void Tab(int j, bool on)
    {
        if (j < imageInboxButton.Length && imageInboxButton[j] is { } mark)
        {
            mark.SetActive(on);
            if (mark.Parent?.GetComponent<UiImage>() is { } background)
            {
                background.Sprite = (on ? activeSprite : deactiveSprite) ?? background.Sprite;
            }
        }

        panelBoard[j]?.SetActive(on);
    }

    private static void SetText(UiText? text, string? value)
    {
        if (text != null)
        {
            text.Text = value ?? string.Empty;
        }
    }
}
