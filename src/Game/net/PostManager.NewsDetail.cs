using System.Collections;
using System.Globalization;
using Engine;
using Game.Core;
using Game.Model;

namespace Game.Net;

public partial class PostManager
{
    /// <summary>
    /// Reads the detail page of article <paramref name="index"/> under the request lock, with the
    /// board's loading panel up, and opens the board's detail view once the page says it is valid.
    /// </summary>
    public IEnumerator GetNewsDetailNews(int index)
    {
        var articles = NewsStore.eventNewsDatas;
        if (articles == null || index < 0 || index >= articles.Count)
        {
            yield break;
        }

        var ticket = new object();
        yield return TakeLock(ticket);
        var board = GameManager._instance?.battleLogManager;
        board?.panelLoading?.SetActive(true);
        var api = APIGlobalCall.Instance;
        api.dataDictionary.Clear();
        api.dataDictionary2.Clear();

        var article = articles[index];
        var detail = article.detailAnnounce = new DetailAnnounce();
        var address = NewsCache.DetailAddress(NewsStore.override_url_detail, article.id.ToString(CultureInfo.InvariantCulture));
        if (address != null)
        {
            var page = Web.Get(address);
            Log.Debug(address);
            yield return Wait.Until(() => page.IsDone);
            Log.Debug(page.Text ?? page.Error ?? string.Empty);
            yield return null;
            if (page.Error == null && GameJson.TryFromJson<DetailAnnounce>(page.Text, out var read) && read != null)
            {
                detail = article.detailAnnounce = read;
            }
        }

        var waited = 0f;
        while (!detail.status)
        {
            waited += Time.DeltaTime;
            if (waited >= NewsWaitSeconds)
            {
                // the lock stays taken until the problem screen's reload
                api._InternetProblem();
                yield break;
            }

            yield return null;
        }

        ReleaseOwnLock(ticket);
        board?.panelLoading?.SetActive(false);
        board?.InitDetailNews(index);
    }

    /// <summary>Marks an inbox entry read (3016), outside the lock; only its own code as status is a fault.</summary>
    public IEnumerator ReadInbox(string idInbox)
    {
        Body("3016", null, ("iduser_inbox", idInbox));
        Send(new Answer<CallBackAPIInbox>(), a =>
        {
            if (a.status == 3016)
            {
                APIGlobalCall.Instance._InternetProblemDebug(Text("gs_pu_091"));
            }
        });
        yield break;
    }
}
