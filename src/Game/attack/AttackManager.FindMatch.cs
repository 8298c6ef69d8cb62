/*
 * Two entry points, FindMatch and ClickRevenge, meet in SetBeforeFindMatch, which sizes the enemy
 * map list and then hands one of two request routines to the post manager. FindMatch takes the
 * coins before that call, so the price travels on with the request. SetBeforeFindMatch also resets
 * urutanSerangan to 0, and MapPvp later reads that counter with indexMapTerserang to choose which
 * enemy icons are shown, greyed or marked. Drawing only touches icons and changes no battle state.
 */
using Engine;
using Game.Core;
using Game.Model;

namespace Game.Attack;

// From the attack panel to the enemy's world map: the search with its checks and price, revenge,
// and the enemy's map icons.
public sealed partial class AttackManager
{
    /// <summary>The find-match control: the quests, the army and the coins are checked, then the price is paid and the search starts.</summary>
    public void FindMatch()
    {
        var gm = Context;
        if (attackUI?.findNextGo?.GetComponent<UiButton>() is { } next)
        {
            next.Interactable = false;
        }

        if (!IsAllSingleMapQuestFinished())
        {
            Notice("attack_008", SuperMessageManager.instance?.attackLogo);
            return;
        }

        if ((gm?.trainArmyManager?.currentOnlyArmyCount ?? 0) <= 0)
        {
            Notice("attack_007", null);
            return;
        }

        var me = gm?.userStatsDataStore?.userStatsData;
        // Having exactly the price is enough and leaves 0 coins. Missing player data is answered
        // with the same notice as too few coins.
        if (me == null || me.coin < findMatchCost)
        {
            Notice("gs_pu_002", null);
            return;
        }

        // The coins are taken only after all three checks have passed, so a refused search costs
        // nothing.
        me.coin -= findMatchCost;
        if (gm!.uiManager is { } hud)
        {
            hud.StartRoutine(hud.GradualSubstractResources(TypePurchase.Coin));
        }

        SetBeforeFindMatch(paidPrice: findMatchCost);
    }

    /// <summary>True when each of the first five quest levels has at least one star.</summary>
    public bool IsAllSingleMapQuestFinished()
    {
        var quests = Context?.questStore?.questInsideData;
        if (quests == null || quests.Count < 5)
        {
            return false;
        }

        for (var i = 0; i < 5; i++)
        {
            // A missing quest, or one without reward data, counts as zero stars and fails the
            // whole check.
            if ((quests[i]?.rewardData?.currentStar ?? 0) <= 0)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>The revenge button of an attack-log card.</summary>
    public void ClickRevenge(int iduserRevenge) => SetBeforeFindMatch(iduserRevenge);

    /// <summary>
    /// What a search and a revenge share: the curtain, the enemy store's maps, then the request. A search
    /// without an opponent gives back the <paramref name="paidPrice"/> in coins it was paid with.
    /// </summary>
    public void SetBeforeFindMatch(int? iduserRevenge = null, AttackAndDefenseLog? attackAndDefenseLogTemp = null, int paidPrice = 0)
    {
        _ = attackAndDefenseLogTemp;
        var gm = Context;
        if (gm == null)
        {
            return;
        }

        // ClickRevenge comes here without FindMatch's checks, so the army is tested again, before
        // any state is reset.
        if ((gm.trainArmyManager?.currentOnlyArmyCount ?? 0) <= 0)
        {
            Notice("attack_007", null);
            return;
        }

        urutanSerangan = 0;
        if (Scenes.TransitionSceneScript.Instance is { } last)
        {
            last.animDone = false;
        }

        GameManager.isTransitionLoaded = true;
        StartRoutine(gm.TranslationAnimationWithBoolFlag());

        var store = gm.enemyStructureListStore ??= new UserStructureStore();
        var count = gm.userStatsDataStore?.userStatsData?.mapPlayer?.Length ?? Village.Structures.InitialDataLoader.MapCount;
        // A list that is too long is replaced whole, while a short one keeps its entries and is
        // topped up. With a count of 9, 12 entries become nine new empty maps, and 7 entries gain
        // two.
        if (store.userStructureBuilding == null || store.userStructureBuilding.Count > count)
        {
            store.userStructureBuilding = new List<UserStructureInMap>();
        }

        while (store.userStructureBuilding.Count < count)
        {
            store.userStructureBuilding.Add(new UserStructureInMap());
        }

        gm.controllerManager?.UnselectStructure();
        var post = gm.postManager;
        if (post == null)
        {
            return;
        }

        // Only null means a search; any number, 0 included, is sent as a revenge.
        if (iduserRevenge is { } id)
        {
            gm.battleLogManager?.Owner.SetActive(false);
            gm.uiManager?.SetIfWorldMap(false);
            post.StartRoutine(post.RequestRevenge(id));
        }
        else
        {
            post.StartRoutine(post.PostRequestDataPVP(paidPrice));
        }
    }

    /// <summary>The enemy's maps before and between battles: which can be attacked next and which are done.</summary>
    partial void OnDrawEnemyMaps(GameManager.GameState state)
    {
        if (state == GameManager.GameState.isPVP)
        {
            MapPvp();
        }
        else if (state == GameManager.GameState.isQuest)
        {
            MapQuest();
        }
    }

    private void MapPvp()
    {
        var u = urutanSerangan;
        var m = indexMapTerserang;
        // Without opponent data no map counts as owned, so every icon but the first ends up
        // hidden.
        var owned = enemyStatsDataStore?.userStatsData?.mapPlayer ?? new bool[mapIconsGo.Length];
        // The bounds test lets callers pass m - 4 unchecked: an index below 0 or past the end is
        // simply not owned.
        bool Owns(int i) => i >= 0 && i < owned.Length && owned[i];
        for (var i = 0; i < mapIconsGo.Length; i++)
        {
            if (mapIconsGo[i] is not { } icon)
            {
                continue;
            }

            icon.SetActive(true);
            Mark(icon, true);
            Paint(icon, grey: false);
            UIManager.ChildOf(icon, 1)?.SetActive(false);
            if (u == 0)
            {
                if (i <= 4)
                {
                    Mark(icon, false);
                }
            }
            else if (u <= 5)
            {
                Paint(icon, grey: true);
                Mark(icon, false);
            }
            else
            {
                Mark(icon, false);
                if (Owns(i))
                {
                    icon.SetActive(true);
                    // The map index less 4 gives the next icon: with m = 6, icon 2 is marked and
                    // in colour, and the other owned icons turn grey.
                    var next = i <= 4 && i == m - 4;
                    Paint(icon, grey: !next);
                    Mark(icon, next);
                }
            }

            // This runs after the branches above so that it overrides them: a map the opponent
            // lacks is hidden whatever the counter says.
            if (!Owns(i))
            {
                icon.SetActive(false);
                Paint(icon, grey: false);
            }
        }

        var first = mapIconsGo.Length > 0 ? mapIconsGo[0] : null;
        if (first == null)
        {
            return;
        }

        if (u == 0)
        {
            // Looks for an owned map among indexes 5 to 8. If there is none, the first icon is the
            // only one left showing, and it gets the mark.
            var far = Enumerable.Range(5, 4).Any(Owns);
            if (far)
            {
                Mark(first, false);
            }
            else
            {
                for (var i = 1; i < mapIconsGo.Length; i++)
                {
                    mapIconsGo[i]?.SetActive(false);
                }

                Mark(first, true);
            }
        }
        else
        {
            // Past the fifth count the first icon is marked only when the map at m - 4 is not
            // owned, as the loop then found no next icon to mark.
            Mark(first, u <= 5 || !Owns(m - 4));
        }

        // The first icon stays visible and in colour even if the loop hid or greyed it.
        first.SetActive(true);
        Paint(first, grey: false);
    }

    private static void Mark(SceneObject icon, bool shown) => UIManager.ChildOf(icon, 0)?.SetActive(shown);

    private static void Paint(SceneObject icon, bool grey)
    {
        if (icon.GetComponent<UiImage>() is { } image)
        {
            image.Greyed = grey;
            image.Color = Color.White;
        }
    }
}
