/*
 * Runs the name and biodata form and its date picker inside a headless game, checking the texts,
 * dates and buttons they leave behind. xUnit builds the class anew for each test, so each has its
 * own runtime, clock and scene. Most tests go through OpenForm, then OpenCalendar, which needs the
 * form already showing, and then press arrows, pick a day or confirm. The date parts are read from
 * a static on the form's class, not from the form instance.
 */
using Engine;
using Game.Core;
using Game.Scenes;
using Game.Social;

namespace Game.Tests;

/// <summary>The name and biodata form and its calendar, headless.</summary>
public sealed class ProfileFormTests : IDisposable
{
    private const float Frame = 1 / 60f;
    private readonly GameTestRuntime _t = new();
    private readonly MainSceneFixture _scene;

    public ProfileFormTests()
    {
        new Game.Art.GameArt().Register(_t.Runtime.Assets);
        // The calendar's year limits follow from this clock: the tests expect 1986 to 2013, which
        // is 40 to 13 years before 2026. Moving the year here shifts each of those expected years.
        _t.Clock.Now = new DateTime(2026, 6, 15, 10, 0, 0);
        _scene = new MainSceneFixture(_t.Runtime);
    }

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Shows the form, with or without the biodata part, and steps one frame before reading the
    /// static instance. The form must be open before OpenCalendar can be used.
    /// </summary>
    private ChangeNameSystem OpenForm(bool isBiodata = true)
    {
        _scene.Context.ShowBiodata(true, isBiodata);
        _t.Runtime.Step(Frame);
        return ChangeNameSystem.instance!;
    }

    /// <summary>
    /// Single() makes this fail when the click creates no picker under the form, or more than one.
    /// </summary>
    private DatePicker OpenCalendar(ChangeNameSystem form)
    {
        form.OnCalenderClick();
        _t.Runtime.Step(Frame);
        return form.Owner.GetComponentsInChildren<DatePicker>(true).Single();
    }

    /// <summary>
    /// An at sign in first place gives an empty name, while a missing at sign or a missing address
    /// gives null. The third row has 21 characters before the at sign and is cut to 14 like the one
    /// with 16.
    /// </summary>
    [Theory]
    [InlineData("abcdefghijklmno@mail.test", "abcdefghijklmno")] // 15 before the at sign stay whole
    [InlineData("abcdefghijklmnop@mail.test", "abcdefghijklmn")] // 16 are cut to the first 14
    [InlineData("abcdefghijklmnopqrstu@x.y", "abcdefghijklmn")]
    [InlineData("ana@mail.test", "ana")]
    [InlineData("@mail.test", "")]
    [InlineData("no-at-sign", null)]
    [InlineData(null, null)]
    public void The_name_comes_from_the_part_before_the_at_sign(string? email, string? name) =>
        Assert.Equal(name, ChangeNameSystem.NameFromEmail(email));

    [Theory]
    [InlineData(1, "Januari", "Maret", "Desember")]
    [InlineData(2, "January", "March", "December")]
    public void The_calendar_names_its_months_in_the_chosen_language(int language, string first, string third, string last)
    {
        var names = DatePicker.MonthNames(language);
        Assert.Equal(12, names.Length);
        Assert.Equal((first, third, last), (names[0], names[2], names[11]));
    }

    [Fact]
    public void The_form_opens_in_its_canvas_and_the_calendar_opens_inside_it()
    {
        var form = OpenForm();
        var backdrop = form.Owner.FindChild("BiodataCanvas/Biodata/Backdrop")!.GetComponent<UiRect>()!;
        // The bounds are loose on purpose of the check: they catch a backdrop whose layout
        // collapsed, and the message prints the size found.
        Assert.True(backdrop.Width > 1000 && backdrop.Height > 600, $"backdrop {backdrop.Width}x{backdrop.Height}");
        var picker = OpenCalendar(form);
        Assert.NotNull(picker.Owner.GetComponentInParent<UiCanvas>());
        Assert.True(picker.Owner.ActiveInHierarchy);
    }

    [Fact]
    public void Without_a_date_the_calendar_opens_on_january_of_the_middle_year_of_the_ages_and_its_arrows_stop_at_the_ages()
    {
        var picker = OpenCalendar(OpenForm());
        Assert.Equal(new DateTime(2000, 1, 1), picker.selectedDate);
        Assert.Equal(("January", "2000", "01-01-2000"), (picker.currentMonth!.Text, picker.currentYear!.Text, picker.selectedDateText!.Text));

        // From 2000, thirteen presses reach 2013 and the other seven must change nothing.
        for (var i = 0; i < 20; i++)
        {
            picker.OnYearInc();
        }

        picker.OnMonthInc();
        Assert.Equal(new DateTime(2013, 2, 1), picker.referenceDate);
        // From February, ten presses reach December 2013. The other ten must not roll over into
        // January 2014.
        for (var i = 0; i < 20; i++)
        {
            picker.OnMonthInc();
        }

        Assert.Equal((2013, 12), (picker.referenceDate.Year, picker.referenceDate.Month));
        picker.OnYearInc();
        Assert.Equal(2013, picker.referenceDate.Year);

        // Twenty-seven presses go from 2013 to 1986, and the remaining thirteen must be ignored.
        for (var i = 0; i < 40; i++)
        {
            picker.OnYearDec();
        }

        Assert.Equal(1986, picker.referenceDate.Year);
        // Eleven presses go from December to January, and the other nine must not roll back into
        // 1985.
        for (var i = 0; i < 20; i++)
        {
            picker.OnMonthDec();
        }

        Assert.Equal((1986, 1), (picker.referenceDate.Year, picker.referenceDate.Month));
        Assert.Equal("1986", picker.currentYear.Text);
    }

    [Fact]
    public void A_month_that_starts_on_a_sunday_shows_day_one_in_the_first_cell()
    {
        var picker = OpenCalendar(OpenForm());

        // September 2002 begins on a Sunday, and has 30 days
        while (picker.referenceDate.Year < 2002)
        {
            picker.OnYearInc();
        }

        while (picker.referenceDate.Month < 9)
        {
            picker.OnMonthInc();
        }

        // Cells without a day of the month are inactive, so the active ones are the month. The
        // first of them being dayList[0] shows that no blank cell comes before day one, and the
        // count with the last text shows that none trails day 30.
        var shown = picker.dayList.Where(d => d.Owner.ActiveSelf).ToList();
        Assert.Same(picker.dayList[0], shown[0]);
        Assert.Equal("1", shown[0].dayText!.Text);
        Assert.Equal(30, shown.Count);
        Assert.Equal("30", shown[^1].dayText!.Text);
    }

    [Fact]
    public void A_day_picked_shows_as_day_month_year_and_fills_the_date_parts()
    {
        var form = OpenForm();
        var picker = OpenCalendar(form);
        while (picker.referenceDate.Year < 2001)
        {
            picker.OnYearInc();
        }

        // The calendar opens in January, so two presses give March and day 5 becomes 05-03-2001,
        // with day and month padded to two digits.
        picker.OnMonthInc();
        picker.OnMonthInc();
        picker.SelectDay(5);
        _t.Runtime.Step(Frame);

        Assert.Equal("05-03-2001", form.inputFieldDate!.Text);
        Assert.Equal(new[] { "05", "03", "2001" }, ChangeNameSystem.dateFormat);
        // Picking a day closes the calendar for good. Either the component or its owner being
        // destroyed counts.
        Assert.True(picker.IsDestroyed || picker.Owner.IsDestroyed);
        // The date alone does not complete the form; the gender chosen next does.
        Assert.False(form.isAllComplete);
        form.GenderChange(ChangeNameSystem.GenderFemale);
        Assert.True(form.isAllComplete);
    }

    [Fact]
    public void A_tap_on_the_date_field_opens_the_calendar_whose_confirm_fills_the_date_the_form_sends()
    {
        var form = OpenForm();
        var field = _t.Runtime.Ui.FindWidget<UiInputField>("InputDate")!;
        // Text typed before the tap must not reach the field. It also differs from the date
        // expected at the end, so that date can only come from the calendar.
        UiTestInput.Type(_t.Runtime, "01-02-2000");
        Assert.Equal(string.Empty, field.Text);

        UiTestInput.QuickClick(_t.Runtime, field.Owner);
        _t.Runtime.Step(Frame);
        var confirm = _t.Runtime.Ui.FindWidget<UiButton>(DatePicker.ConfirmButtonName);
        Assert.True(confirm is { IsInteractive: true }, "the calendar opens on the tap");
        // No day is picked first, so confirming takes the date the calendar opened on, 1 January
        // 2000.
        UiTestInput.QuickClick(_t.Runtime, confirm!.Owner);
        UiTestInput.QuickClick(_t.Runtime, _t.Runtime.Ui.FindWidget<UiButton>(ChangeNameSystem.MaleButtonName)!.Owner);

        Assert.Equal("01-01-2000", field.Text);
        Assert.Equal(new[] { "01", "01", "2000" }, ChangeNameSystem.dateFormat);
        Assert.True(form.isAllComplete);
    }

    [Fact]
    public void Confirming_without_date_or_gender_asks_for_every_field_for_three_seconds()
    {
        var form = OpenForm();
        form.ConfirmName();
        _t.Runtime.Step(Frame);
        Assert.Equal(ChangeNameSystem.FillAllText, form.errorMessageText[3]!.Text);
        Assert.False(form.confrimBtn!.Interactable);
        // 190 frames of 1/60 second are about 3.17 seconds, just past the three for which the
        // message stays and the button is blocked. A longer message time needs more frames here.
        for (var i = 0; i < 190; i++)
        {
            _t.Runtime.Step(Frame);
        }

        Assert.Equal(string.Empty, form.errorMessageText[3]!.Text);
        Assert.True(form.confrimBtn.Interactable);
    }

    [Fact]
    public void An_empty_name_with_an_address_without_an_at_sign_is_told_not_crashed()
    {
        var form = OpenForm(isBiodata: false);
        form.nameField!.Text = string.Empty;
        // With the name empty and no at sign in the address, NameFromEmail has only null to give.
        // The refusal shows in message slot 0, while the fill-all message uses slot 3.
        form.inputNameEmail = "no-address";
        form.ConfirmName();
        _t.Runtime.Step(Frame);
        Assert.Equal(ChangeNameSystem.NoNameText, form.errorMessageText[0]!.Text);
        Assert.False(form.IsDestroyed);
    }
}
