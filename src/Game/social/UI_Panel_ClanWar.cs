using System.Collections;
using System.Numerics;
using Engine;

namespace Game.Social;

/// <summary>The clan-war panel: start, participants, opponent search and result pages.</summary>
public sealed partial class UI_Panel_ClanWar : Component
{
    public SceneObject? transf_startWar;
    public SceneObject? transf_warParticipants;
    public SceneObject? transf_searchingOpponent;
    public SceneObject? transf_warResult;

    public UiButton? bt_close_war0;
    public UiButton? bt_close_war1;
    public UiButton? bt_close_war2;
    public UiButton? bt_close_war3;
    public UiButton? bt_startWar;
    public UiButton? bt_startWar0;
    public UiButton? bt_startWar1;
    public UiButton? bt_cancel;
    public UiButton? bt_close2;

    /// <summary>The running opponent-search wait, if any.</summary>
    public Routine? waitSearchOpponentEnumerator;

    public SceneObject? shownPage { get; private set; }

    /// <summary>How long the opponent search stands in before the war map opens.</summary>
    public const float SearchSeconds = 5f;

    private IEnumerable<SceneObject> Pages()
    {
        var pages = array_transf_panels.Length > 0
            ? array_transf_panels
            : new[] { transf_startWar, transf_warParticipants, transf_searchingOpponent, transf_warResult };
        foreach (var page in pages)
        {
            if (page != null)
            {
                yield return page;
            }
        }
    }

    /// <summary>Moves every step out of view.</summary>
    public void ResentAllPanels()
    {
        foreach (var page in Pages())
        {
            MoveTo(page, new Vector2(1000, 1000));
        }
    }

    /// <summary>Shows step <paramref name="t"/> alone.</summary>
    public void ClickTab(SceneObject? t)
    {
        ResentAllPanels();
        if (t != null)
        {
            MoveTo(t, Vector2.Zero);
        }

        shownPage = t;
    }

    // pages are UI rects: the HUD's helpers place them by their anchored position
    private static void MoveTo(SceneObject page, Vector2 at)
    {
        Core.UIManager.SetLocalX(page, at.X);
        Core.UIManager.SetLocalY(page, at.Y);
    }

    /// <summary>The opponent search: nothing is searched; after a while the war map opens.</summary>
    public IEnumerator WaitSearchOpponentEnumerator()
    {
        yield return Wait.Seconds(SearchSeconds);
        var context = Core.GameManager._instance;
        if (context?.uiPanelClanWarMap is { IsDestroyed: false } map)
        {
            context.uiManager?.ActivatePanelMainGame(map.Owner, map.panel, true);
        }
    }
}
