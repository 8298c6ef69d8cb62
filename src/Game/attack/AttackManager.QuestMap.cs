using Engine;
using Game.Core;

namespace Game.Attack;

// A quest level's world map: titled with the level, one icon for every map that has structures.
public sealed partial class AttackManager
{
    private void MapQuest()
    {
        var owned = enemyStatsDataStore?.userStatsData?.mapPlayer ?? new bool[mapIconsGo.Length];
        for (var i = 0; i < mapIconsGo.Length; i++)
        {
            if (mapIconsGo[i] is not { } icon)
            {
                continue;
            }

            icon.SetActive(i < owned.Length && owned[i]);
            UIManager.ChildOf(icon, 0)?.SetActive(true);
            UIManager.ChildOf(icon, 1)?.SetActive(false);
            if (icon.GetComponent<UiImage>() is { } image)
            {
                image.Greyed = false;
                image.Color = Color.White;
            }
        }

        var level = (GameManager._instance?.questMapManager?.indexLevelQuest ?? 0) + 1;
        AttackUI.SetText(attackUI?.enemyNameWorldMap, Net.APIGlobalCall.LanguageText("gs_pu_026").Replace("*", level.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal));
    }
}
