using Engine;
using Game.Tutorial;

namespace Game.Core;

// The goblin raid's count of the fallen goblins, told by every unit that dies under an object of its own.
public sealed partial class GameManager
{
    /// <summary>The checkpoint whose raid counts the goblins.</summary>
    public const int GoblinRaidCheckpoint = 2;

    /// <summary>
    /// A unit under <paramref name="parentPhantom"/> died with <paramref name="_hitPoint"/> left. At the raid's
    /// checkpoint the goblins are counted, and the one after the count's total ends the raid: the village's
    /// state, its builder figure and its music come back, and the tutorial goes on.
    /// </summary>
    public void SystemPhantomAttack(int _hitPoint, SceneObject parentPhantom)
    {
        if (currentTutorial != GoblinRaidCheckpoint)
        {
            return;
        }

        if (TutorialManager.deadPhantomCount == TutorialManager.totalPhantom)
        {
            gameState = GameState.isWorldMap;
            ShowBuilderFigure();
            MusicManager.instance?.PlaySound("HomeBase", true);
            CheckTutorial(false);
        }
        else
        {
            TutorialManager.deadPhantomCount++;
        }

        if (_hitPoint < 0)
        {
            parentPhantom.Destroy();
        }
    }

    // the two renderers the raid switched off
    private static void ShowBuilderFigure()
    {
        if (TutorialManager.instance?.dobbtiSprite is { } look)
        {
            look.Enabled = true;
        }

        var builder = SceneObject.Find(TutorialManager.BuilderFigureName);
        if (builder?.GetComponent<SpriteRenderer>() is { } own)
        {
            own.Enabled = true;
        }

        if (builder is { ChildCount: > 0 } && builder.GetChild(0).GetComponentInChildren<SpriteRenderer>(true) is { } inner)
        {
            inner.Enabled = true;
        }
    }
}
