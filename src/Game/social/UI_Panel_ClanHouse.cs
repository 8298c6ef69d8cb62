using System.Numerics;
using Engine;
using Game.Model;

namespace Game.Social;

/// <summary>The clan-house panel: the clan invitations received, and two more tabs that stay empty.</summary>
public sealed partial class UI_Panel_ClanHouse : Component
{
    /// <summary>The HUD button; its first child is the invitation badge.</summary>
    public UiButton? bt_clanHouse;

    public UiButton? bt_close;

    /// <summary>The inner panel that grows in when the panel opens.</summary>
    public SceneObject? panel;

    public SceneObject? bg;

    /// <summary>The tab buttons; each tab's ribbon is the button's second child.</summary>
    public List<UiButton> tabButtonList = new();

    /// <summary>The tab pages, in the order of the tab buttons.</summary>
    public List<SceneObject> listPanel = new();

    public SceneObject? templateInbox;
    public SceneObject? templateRecommended;
    public SceneObject? templateRequest;
    public SceneObject? parentInbox;
    public SceneObject? parentRecommended;
    public SceneObject? parentRequest;
    public List<Content_ClanHouse_Inbox> listContentInbox = new();
    public List<Content_ClanHouse_Recommended> listContentRecommended = new();
    public List<Content_ClanHouse_Request> listContentRequest = new();

    /// <summary>The clan invitations, as the invitation request wrote them.</summary>
    public List<DataMyClan> listDataMyClanInbox => Runtime.Assets.Store<ClanStore>(StorePaths.ClanStore).listDataMyClanInbox ?? new List<DataMyClan>();

    /// <summary>Where a selected tab's ribbon rests, taken from the first tab's ribbon by the scene context before first use.</summary>
    public Vector2 originalOffsetMin;

    /// <summary>The running ribbon slide of the selected tab.</summary>
    public Tween? _seq;

    public int selectedTab { get; private set; } = -1;

    /// <summary>Hides every tab page and slides every ribbon in, all together.</summary>
    public void HideAllTab()
    {
        var all = Runtime.Tweens.Sequence();
        for (var i = 0; i < listPanel.Count; i++)
        {
            listPanel[i].SetActive(false);
            if (Ribbon(i) is { } ribbon)
            {
                all.Join(Slide(ribbon, new Vector2(originalOffsetMin.X, 0), 0.1f).SetEase(EaseType.InBack));
            }
        }

        selectedTab = -1;
    }

    /// <summary>Shows page <paramref name="index"/>, slides its ribbon out and pulses its button.</summary>
    public void ClickTab(int index)
    {
        if (index < 0 || index >= listPanel.Count)
        {
            return;
        }

        HideAllTab();
        listPanel[index].SetActive(true);
        selectedTab = index;
        _seq?.Kill();
        if (Ribbon(index) is { } ribbon)
        {
            _seq = Slide(ribbon, originalOffsetMin, 0.3f).SetEase(EaseType.OutBack);
        }

        if (index < tabButtonList.Count)
        {
            var button = tabButtonList[index].Transform;
            Runtime.Tweens.Sequence()
                .Append(button.ScaleTo(1.05f, 0.1f).SetEase(EaseType.OutSine))
                .Append(button.ScaleTo(1f, 0.1f).SetEase(EaseType.InSine));
        }
    }

    private UiRect? Ribbon(int index) =>
        index < tabButtonList.Count && tabButtonList[index].Owner.ChildCount > 1 ? tabButtonList[index].Owner.GetChild(1).GetComponent<UiRect>() : null;

    private Tween Slide(UiRect ribbon, Vector2 to, float seconds) =>
        Runtime.Tweens.To(() => new Vector3(ribbon.AnchoredPosition, 0), v => ribbon.AnchoredPosition = new Vector2(v.X, v.Y), new Vector3(to, 0), seconds);
}
