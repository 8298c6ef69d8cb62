/*
 * Opens the profile through the HUD's profile box in a training scene and reads the user info
 * panel. Each test prepares its data first, the fight logs or a longer troop catalogue, then calls
 * OpenProfile, which needs the scene already open. The won counters are compared as text, and the
 * troop cards by their bounds on the canvas.
 */
using Engine;
using Game.Model;
using Game.Scenes;

namespace Game.Tests;

/// <summary>The profile as a player opens it from the HUD's profile box: its won counters and its troop cards.</summary>
public sealed class ProfileTests : IDisposable
{
    private readonly TrainingScene _s = new();

    public void Dispose() => _s.Dispose();

    private void OpenProfile()
    {
        var box = _s.Context.uiManager!.panelMainGameGo!.FindDescendant("Profile")!.GetComponent<UiButton>()!;
        UiTestInput.Press(box);
        _s.Frames(4);
    }

    /// <summary>
    /// Makes one log entry per status, in the order given; no arguments give an empty log rather
    /// than a null one.
    /// </summary>
    private static AttackAndDefenseLogStore Log(params int[] statuses) => new()
    {
        attackAndDefenseLogList = new AttackAndDefenseLogList { attackAndDefenseLogList = statuses.Select(s => new AttackAndDefenseLog { status = s }).ToList() },
    };

    // a defence entry's status is the attacker's outcome: 0, the attacker lost, is a defence won
    [Theory]
    [InlineData(new[] { 1, 1, 0 }, new[] { 0, 0, 1 }, "2", "2")]
    [InlineData(new int[0], new[] { 1, 1 }, "0", "0")]
    [InlineData(new[] { 0 }, new[] { 0 }, "0", "1")]
    public void The_won_counters_count_attacks_of_status_1_and_defences_of_status_0(int[] attacks, int[] defences, string attacksWon, string defencesWon)
    {
        _s.Open();
        // The logs go in before the profile opens. In the first row attacks 1, 1, 0 hold two of
        // status 1 and defences 0, 0, 1 hold two of status 0, so both counters show 2.
        _s.Context.logAttackSO = Log(attacks);
        _s.Context.logDefenseSO = Log(defences);
        OpenProfile();

        var info = _s.Context.userInfoUI!;
        Assert.Equal(attacksWon, info.txAttackWon!.Text);
        Assert.Equal(defencesWon, info.txDefenseWon!.Text);
        Assert.True(info.txDefenseWon.Owner.ActiveInHierarchy);
    }

    [Fact]
    public void Every_troop_card_of_a_long_catalogue_stays_inside_the_profile_window()
    {
        var armies = TrainingScene.ArmyMaster();
        for (var i = 0; i < 6; i++)
        {
            armies.Insert(3 + i, TrainingScene.Type(20 + i, 0, "Recruit" + i, ArmyMasterCamp.training_camp, 1, 20, [TrainingScene.Level(1, 25, 0, 100, 8)]));
        }

        // Six types were inserted from index 3 on, so the order numbers are dealt again from 1,
        // without gaps or repeats.
        for (var i = 0; i < armies.Count; i++)
        {
            armies[i].no_urut = i + 1;
        }

        _s.Open(armyMaster: armies);
        OpenProfile();

        var info = _s.Context.userInfoUI!;
        var window = info.panel!.GetChild(1).GetComponent<UiRect>()!.GetCanvasRect();
        var cards = info.parentArmy!.Children.Where(c => c.ActiveSelf).ToList();
        // Guards the check below, which would pass on an empty list of cards.
        Assert.True(cards.Count >= 7, $"{cards.Count} cards");
        _s.Runtime.Ui.RebuildLayouts();
        Assert.All(cards, c => Assert.True(Inside(c.GetComponent<UiRect>()!.GetCanvasRect(), window), $"{c.Name} at {c.GetComponent<UiRect>()!.GetCanvasRect()} outside {window}"));
    }

    /// <summary>
    /// Allows half a unit on each side, so rounding in the layout does not fail a card that touches
    /// the window's edge.
    /// </summary>
    private static bool Inside(UiBounds inner, UiBounds outer) =>
        inner.X >= outer.X - 0.5f && inner.Y >= outer.Y - 0.5f && inner.XMax <= outer.XMax + 0.5f && inner.YMax <= outer.YMax + 0.5f;
}
