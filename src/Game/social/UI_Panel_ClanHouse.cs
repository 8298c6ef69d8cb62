using System.Numerics;
using Engine;
using Game.Model;

namespace Game.Social;

/// <summary>The clan-house panel: the clan invitations and the clan's troops, on tabs.</summary>
public sealed partial class UI_Panel_ClanHouse : Component
{
    /// <summary>The HUD button; its first child is the invitation badge.</summary>
    public UiButton? bt_clanHouse;

    public UiButton? bt_close;

    /// <summary>The inner panel that grows in when the panel opens.</summary>
    public SceneObject? panel;

    public List<UiButton> tabButtonList = new();
    public List<SceneObject> listPanel = new();
    /// <summary>The clan invitations, as the invitation request wrote them.</summary>
    public List<DataMyClan> listDataMyClanInbox => Runtime.Assets.Store<ClanStore>(StorePaths.ClanStore).listDataMyClanInbox ?? new List<DataMyClan>();

    /// <summary>Lower-left offset of the first tab's ribbon at rest, stored by the scene context before first use.</summary>
    public Vector2 originalOffsetMin;

    public int selectedTab { get; private set; } = -1;

    /// <summary>Hides every tab page and puts the ribbons back at rest.</summary>
    public void HideAllTab()
    {
        foreach (var page in listPanel)
        {
            page.SetActive(false);
        }

        foreach (var tab in tabButtonList)
        {
            if (tab.Owner.ChildCount > 1 && tab.Owner.GetChild(1).GetComponent<UiRect>() is { } ribbon)
            {
                ribbon.AnchoredPosition = originalOffsetMin;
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
        if (index < tabButtonList.Count)
        {
            var button = tabButtonList[index].Transform;
            Runtime.Tweens.Sequence()
                .Append(button.ScaleTo(1.05f, 0.1f))
                .Append(button.ScaleTo(1f, 0.1f));
        }
    }
}
