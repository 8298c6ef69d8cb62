/*
 * Gathers observations of the tutorial's screen during a walk and judges them at the end. Each
 * call to Watch takes one look at the current arrows, dialog and banner and adds what it finds to
 * fields that are not cleared here, so a fault seen once stays recorded. AssertWatched reads those
 * fields, so it has to come after the looks; with none taken, its checks for expected texts fail.
 * NameFieldStartsEmpty stands apart and needs the name form to be open.
 */
using Engine;
using Game.Core;
using Game.Tutorial;

namespace Game.Tests;

// What the walk sees along the way: one pointing hand at a time, no bubble over what its hand points
// at, the training's count in its bubble, the first battle's lesson in that battle, one alignment of
// the dialog texts, a hand on the banner that starts the battle.
public sealed partial class TutorialWalkTests
{
    private readonly List<string> _handFaults = new();
    private readonly List<string> _coverFaults = new();
    private readonly HashSet<string> _plusTexts = new();
    private readonly HashSet<string> _lessonsInBattle = new();
    private readonly HashSet<string> _dialogsAtHome = new();
    private readonly HashSet<UiAnchor> _alignments = new();
    private bool _bannerSeen;
    /// <summary>
    /// Starts true because Watch only ever ands into it; _bannerSeen keeps a walk that met no
    /// banner from passing on this initial value.
    /// </summary>
    private bool _bannerPointedAt = true;

    private static string Text(string key) => LanguageManager.CurrentTable(EngineRuntime.Current).Get(key);

    private void Watch()
    {
        var hands = new List<string>();
        foreach (var arrow in Arrows())
        {
            var layout = arrow.GetComponent<GuideArrowLayout>();
            if (arrow.GetComponent<WorldArrowAnchor>() != null)
            {
                // An arrow anchored in the world counts as a hand, but skips the overlap check,
                // which needs the rectangle of a parent control.
                hands.Add("over " + arrow.GetComponent<WorldArrowAnchor>()!.target?.Name);
                continue;
            }

            // An arrow with a hidden view, or under a parent without a UiRect, is not counted as a
            // hand.
            if (layout?.View is not { ActiveInHierarchy: true } view || arrow.Parent?.GetComponent<UiRect>() is not { } target)
            {
                continue;
            }

            hands.Add("on " + arrow.Parent.Name);
            var bubble = view.FindChild("Bubble")!.GetComponent<UiRect>()!.GetCanvasRect();
            var covered = bubble.Intersect(target.GetCanvasRect());
            // A bubble that only touches the control's edge shares zero area and passes.
            if (covered.Width * covered.Height > 0)
            {
                _coverFaults.Add($"{Context.currentTutorial}: the bubble over {arrow.Parent.Name}");
            }
        }

        var tm = TutorialManager.instance;
        if (tm?.handTutorial is { ActiveInHierarchy: true })
        {
            hands.Add("at the dialog");
        }

        if (hands.Count > 1)
        {
            _handFaults.Add($"{Context.currentTutorial}: {string.Join(", ", hands)}");
        }

        if (SceneObject.Find("Bt_Plus")?.FindChild(TutorialManager.ArrowName) is { } plus)
        {
            _plusTexts.Add(plus.GetChild(1).GetComponent<UiText>()!.Text);
        }

        if (tm?.dialogTutorial is { ActiveInHierarchy: true } && tm.dialogBox is { } box)
        {
            // A set keeps each alignment once, so a single differing dialog leaves a second value
            // for AssertWatched to find.
            _alignments.Add(box.Alignment);
            (Context.attackManager is { isInBattle: true } ? _lessonsInBattle : _dialogsAtHome).Add(box.Text);
        }

        if (tm?.attackTutorial is { ActiveInHierarchy: true } banner && banner.FindDescendant(TutorialTemplates.AttackButtonName) is { } start)
        {
            _bannerSeen = true;
            // One look without the arrow makes this false for good.
            _bannerPointedAt &= start.FindChild(TutorialManager.ArrowName) != null;
        }
    }

    private void AssertWatched()
    {
        Assert.True(_handFaults.Count == 0, "more than one hand at a time:\n" + string.Join("\n", _handFaults.Distinct().Take(10)));
        Assert.True(_coverFaults.Count == 0, "a bubble over its control:\n" + string.Join("\n", _coverFaults.Distinct().Take(10)));
        // The text is matched whole, so a look must have happened while the count stood at 5 of
        // 20.
        Assert.Contains(Text("tt_pu_006") + "\n5/20", _plusTexts);
        Assert.Contains(Text("tt_id_005"), _lessonsInBattle);
        // Needed beside the check above, which would also pass if the lesson appeared in both
        // places.
        Assert.DoesNotContain(Text("tt_id_005"), _dialogsAtHome);
        Assert.Equal([UiAnchor.UpperLeft], _alignments);
        Assert.True(_bannerSeen && _bannerPointedAt, "the banner that starts the battle has the guide's hand on it");
        Assert.Contains(_taps, t => t.EndsWith(Game.Village.Editor.OfferingPlayerUI.OkButtonName, StringComparison.Ordinal));
    }

    // the form offers the village's name as the empty field's hint, so what is typed is the whole name
    private void NameFieldStartsEmpty()
    {
        var field = Rt.Ui.FindWidget<UiInputField>("InputName")!;
        Assert.Equal(string.Empty, field.Text);
        Assert.Equal(Context.userStatsDataStore!.userStatsData!.username, field.Placeholder);
    }
}
