/*
 * Redraws the shared world-map icons from the current quest level's map list and from
 * urutanSerangan, then writes the title. Each icon is first reset, then hidden if its map is
 * empty, and only then styled by attack progress, so the switch states only what differs from the
 * reset.
 */
using Engine;
using Game.Core;

namespace Game.Attack;

// A quest level's world map: titled with the level, an icon for every map of the level that has
// structures, marked and dimmed by how far the level's battles have gone.
public sealed partial class AttackManager
{
    private void MapQuest()
    {
        var gm = GameManager._instance;
        var quest = gm?.questMapManager;
        var index = quest?.indexLevelQuest ?? 0;
        var levels = gm?.questStore?.questInsideData;
        // An index outside the level list leaves this null, which hides every icon below while the
        // title is still written.
        var maps = levels != null && index >= 0 && index < levels.Count ? levels[index]?.userStructures : null;
        var u = urutanSerangan;
        for (var i = 0; i < mapIconsGo.Length; i++)
        {
            if (mapIconsGo[i] is not { } icon)
            {
                continue;
            }

            // ChangeColorMapIcon draws on these same icons, so state left from an earlier drawing
            // must be cleared first.
            icon.SetActive(true);
            Mark(icon, true);
            Paint(icon, grey: false);
            UIManager.ChildOf(icon, 1)?.SetActive(false);
            if (maps == null || i >= maps.Count || maps[i]?.userStructureMap is not { Count: > 0 })
            {
                icon.SetActive(false);
                continue;
            }

            switch (u)
            {
                // No battle yet: icons 0 to 4 lose the marker and later ones keep it from the
                // reset.
                case 0:
                    if (i <= 4)
                    {
                        Mark(icon, false);
                    }

                    break;
                case 1:
                    Paint(icon, grey: true);
                    Mark(icon, false);
                    break;
                // 0 and 1 are taken above, so 2 to 5 means the last map attacked was 1 to 4; after
                // map 3 the value is 4, and only icon 0 stays marked and ungreyed.
                case <= 5:
                    if (i == 0)
                    {
                        Mark(icon, true);
                    }
                    else
                    {
                        Paint(icon, grey: true);
                        Mark(icon, false);
                    }

                    break;
                // From 6 on, the last map attacked was 5 or higher.
                default:
                    if (i == 0)
                    {
                        Mark(icon, false);
                    }
                    else if (i <= 4)
                    {
                        Mark(icon, true);
                    }
                    else
                    {
                        Paint(icon, grey: true);
                        Mark(icon, false);
                    }

                    break;
            }
        }

        // The index counts from 0, the title from 1.
        var level = index + 1;
        AttackUI.SetText(attackUI?.enemyNameWorldMap, Net.APIGlobalCall.LanguageText("gs_pu_026").Replace("*", level.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal));
    }
}
