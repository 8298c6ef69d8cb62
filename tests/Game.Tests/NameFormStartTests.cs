/*
 * Opens the name and biodata form over a main scene and works it by pressing widgets by name, with
 * a frame stepped after each press. The constructor sets the clock and the player's name before
 * any form opens, because the calendar's years and the name hint are checked against them. One
 * test types into the name field, the other picks a year and confirms it into the date field.
 */
using Engine;
using Game.Social;

namespace Game.Tests;

/// <summary>How the name and biodata form starts, pressed as a player presses it: the name field and the calendar's years.</summary>
public sealed class NameFormStartTests : IDisposable
{
    private const float Frame = 1 / 60f;
    private readonly GameTestRuntime _t = new();
    private readonly MainSceneFixture _scene;

    public NameFormStartTests()
    {
        new Game.Art.GameArt().Register(_t.Runtime.Assets);
        // A fixed clock keeps the expected years stable: 1986 lies 40 years before 2026 and 2013
        // lies 13 years before.
        _t.Clock.Now = new DateTime(2026, 6, 15, 10, 0, 0);
        _scene = new MainSceneFixture(_t.Runtime);
        _scene.Stats.username = "Chief1001";
    }

    public void Dispose() => _t.Dispose();

    private ChangeNameSystem OpenForm()
    {
        _scene.Context.ShowBiodata(false, true);
        _t.Runtime.Step(Frame);
        return ChangeNameSystem.instance!;
    }

    /// <summary>
    /// The frame after the press lets the form react before the next step looks at it.
    /// </summary>
    private void Press(string name)
    {
        UiTestInput.Press(_t.Runtime, name);
        _t.Runtime.Step(Frame);
    }

    /// <summary>
    /// Had the old name been the field's text and not its hint, typing would have been added to it.
    /// </summary>
    [Fact]
    public void The_name_field_starts_empty_with_the_name_as_its_hint_so_what_is_typed_is_the_whole_name()
    {
        OpenForm();
        var field = _t.Runtime.Ui.FindWidget<UiInputField>("InputName")!;
        Assert.Equal((string.Empty, "Chief1001"), (field.Text, field.Placeholder));
        Press("InputName");
        UiTestInput.Type(_t.Runtime, "Ayu");
        Assert.Equal("Ayu", field.Text);
    }

    /// <summary>
    /// Choices count up from the oldest year: 1986 + 14 = 2000, 1986 + 27 = 2013. That makes 28
    /// years, with the opening year 2000 at choice 14.
    /// </summary>
    [Theory]
    [InlineData(0, "1986")] // the oldest year the form takes
    [InlineData(14, "2000")]
    [InlineData(27, "2013")] // the youngest
    public void The_calendar_opens_in_the_middle_of_its_years_and_its_year_button_picks_any_of_them_in_two_presses(int choice, string year)
    {
        var form = OpenForm();
        Press(ChangeNameSystem.CalendarButtonName);
        var picker = form.Owner.GetComponentsInChildren<DatePicker>(true).Single();
        Assert.Equal("2000", picker.currentYear!.Text);

        Press(DatePicker.YearButtonName);
        Assert.Equal(28, picker.yearList!.Children.Count(c => c.ActiveSelf));
        Press(DatePicker.YearChoiceName(choice));
        Assert.False(picker.yearList.ActiveSelf);
        Assert.Equal(year, picker.currentYear.Text);

        Press(DatePicker.ConfirmButtonName);
        // Day and month were not touched, so they stay at the first of January.
        Assert.Equal("01-01-" + year, form.inputFieldDate!.Text);
    }
}
