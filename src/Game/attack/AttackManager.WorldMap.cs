using Engine;
using Game.Core;

namespace Game.Attack;

// The world map's icons: the player's own maps at home, a friend's on a visit. The enemy's and the
// quest's maps are drawn by the battle flow.
public sealed partial class AttackManager
{
    public const int DefaultFindMatchCost = 100;

    /// <summary>The world map's icons, icon i for village map i; the marker of an icon is its first child.</summary>
    public SceneObject?[] mapIconsGo = new SceneObject?[Village.Structures.InitialDataLoader.MapCount];

    /// <summary>The visited friend's map icons, drawn like <see cref="mapIconsGo"/> during a visit.</summary>
    public SceneObject?[] friendMapIconsGo = new SceneObject?[Village.Structures.InitialDataLoader.MapCount];

    /// <summary>The world-map panel the enemy's maps are shown on.</summary>
    public SceneObject? worldMapPanel;

    public SceneObject? iconMapLockAndArrow;

    /// <summary>The icon chosen by a first tap, or none.</summary>
    public SceneObject? selectedMapGo;

    /// <summary>0 before the first battle against this opponent, else the last map attacked + 1.</summary>
    public int urutanSerangan;

    /// <summary>A battle against the current opponent has begun.</summary>
    public bool isCommitedToAttack;

    /// <summary>Coins per opponent search.</summary>
    public int findMatchCost = DefaultFindMatchCost;

    /// <summary>
    /// Redraws the map icons for the game state: at home the player's own maps and on a visit the
    /// friend's, an icon for each map owned, white and plain with its marker; then the locks.
    /// </summary>
    public void ChangeColorMapIcon()
    {
        selectedMapGo = null;
        attackUI?.raidTransf?.Owner.SetActive(false);
        var context = GameManager._instance;
        var state = context?.gameState ?? GameManager.GameState.isWorldMap;
        if (state is GameManager.GameState.isWorldMap or GameManager.GameState.isVisitFriend)
        {
            var visit = state == GameManager.GameState.isVisitFriend;
            var owned = (visit ? enemyStatsDataStore?.userStatsData : context?.userStatsDataStore?.userStatsData)?.mapPlayer;
            var shown = visit ? context?.indexMapVisit ?? 0 : context?.indexMap ?? 0;
            var icons = visit ? friendMapIconsGo : mapIconsGo;
            for (var i = 0; i < icons.Length; i++)
            {
                if (icons[i] is not { } icon)
                {
                    continue;
                }

                UIManager.ChildOf(icon, 0)?.SetActive(true);
                icon.SetActive(owned != null && i < owned.Length && owned[i]);
                if (icon.GetComponent<UiImage>() is { } image)
                {
                    image.Greyed = false;
                    image.Color = Color.White;
                }

                // the map shown now is marked
                UIManager.ChildOf(icon, 1)?.SetActive(i == shown);
            }

            context?.uiManager?.IsWorldMapLocked();
            attackUI?.enemyNameWorldMap?.Owner.SetActive(false);
            return;
        }

        // the enemy's maps show without the offers of the player's locked ones
        context?.uiManager?.IsWorldMapLocked();
        attackUI?.enemyNameWorldMap?.Owner.SetActive(true);

        if (UIManager.ChildOf(UIManager.ChildOf(worldMapPanel, 1), 2) is { } homeOnly)
        {
            homeOnly.SetActive(false);
        }

        OnDrawEnemyMaps(state);
    }

    /// <summary>Ends the battle under way; the end-of-battle question's yes (a surrender).</summary>
    public void EndBattle(bool isSurrunder) => OnEndBattle(isSurrunder);

    partial void OnEndBattle(bool isSurrunder);

    /// <summary>The enemy's maps in an attack and the quest level's maps, drawn by the battle flow.</summary>
    partial void OnDrawEnemyMaps(GameManager.GameState state);
}
