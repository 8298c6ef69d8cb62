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

    private IEnumerable<SceneObject> Pages()
    {
        foreach (var page in new[] { transf_startWar, transf_warParticipants, transf_searchingOpponent, transf_warResult })
        {
            if (page != null)
            {
                yield return page;
            }
        }
    }

    /// <summary>Moves every page out of view and page <paramref name="t"/> to the centre.</summary>
    public void ClickTab(SceneObject? t)
    {
        foreach (var page in Pages())
        {
            MoveTo(page, new Vector2(4000, 0));
        }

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

    /// <summary>The opponent search: wars are matched by the server, which has no clan wars yet, so the wait never ends by itself.</summary>
    public IEnumerator WaitSearchOpponentEnumerator()
    {
        while (true)
        {
            yield return Wait.Seconds(1f);
        }
    }
}
