using System.Globalization;
using Engine;
using Game.Core;

namespace Game.Social;

/// <summary>
/// The birth-date calendar of the name and biodata form: months from January of (this year −
/// <see cref="maxAge"/>) to December of (this year − <see cref="minAge"/>); a tap on a day picks and confirms it.
/// </summary>
public sealed class DatePicker : Component
{
    public UiText? selectedDateText;
    public UiText? currentMonth;
    public UiText? currentYear;
    public UiImage? boxMonth;
    public UiImage? boxYear;
    public Sprite?[] boxSprite = new Sprite?[2];
    public Sprite?[] selectedDaySprite = new Sprite?[2];
    public Color[] textColor = [Color.FromHex("#4a2a12"), Color.White];
    public DayScript[] dayList = [];
    public string dateFormat = "dd-MM-yyyy";
    public string[] getMonth = new string[12];
    public int maxAge = 40;
    public int minAge = 13;
    public DateTime selectedDate;
    public DateTime referenceDate;

    /// <summary>The form this calendar writes its date into; by default the one it is placed under.</summary>
    public ChangeNameSystem? form;

    /// <summary>The full month names of language number <paramref name="language"/>: Indonesian for 1, English otherwise.</summary>
    public static string[] MonthNames(int language)
    {
        var culture = CultureInfo.GetCultureInfo(language == 1 ? "id-ID" : "en-US");
        return [.. Enumerable.Range(1, 12).Select(m => new DateTime(2000, m, 1).ToString("MMMM", culture))];
    }

    private int ThisYear => Runtime.Clock.Now.Year;

    public const string ConfirmButtonName = "Bt_ConfirmDate";

    /// <summary>The shown year, which opens the year list.</summary>
    public const string YearButtonName = "Bt_Year";
    public const string YearListName = "YearList";

    /// <summary>How many years the list offers: every year from (this year − maxAge) to (this year − minAge).</summary>
    public const int YearChoices = 28;

    public static string YearChoiceName(int index) => "Bt_YearChoice" + index.ToString(CultureInfo.InvariantCulture);

    /// <summary>The list of years the year box opens.</summary>
    public SceneObject? yearList;
    public const string SelectedDayButtonName = "Bt_Today";

    protected override void OnCreate()
    {
        // a copy of the template answers its own buttons
        foreach (var button in Owner.GetComponentsInChildren<UiButton>(true))
        {
            Action? onClick = button.Owner.Name switch
            {
                "MonthDec" => OnMonthDec,
                "MonthInc" => OnMonthInc,
                "YearDec" => OnYearDec,
                "YearInc" => OnYearInc,
                YearButtonName => OnYearList,
                SelectedDayButtonName => OnCurrentSelectedDay,
                ConfirmButtonName => OnConfrimDate,
                _ => null,
            };
            if (onClick != null)
            {
                button.OnClick.RemoveAllListeners();
                button.OnClick.AddListener(onClick);
            }
        }
    }

    // the form sets itself in before the first frame, so the start date is read then
    protected override void OnStart()
    {
        form ??= Owner.GetComponentInParent<ChangeNameSystem>();
        OpenOn();
        if (dayList.Length == 0)
        {
            dayList = Owner.GetComponentsInChildren<DayScript>(true).ToArray();
        }

        SetupVariables();
        BoxSelectedSystem(false, false);
        FillYearList();
    }

    // the list's buttons, oldest year first, each showing its year
    private void FillYearList()
    {
        if (yearList == null)
        {
            return;
        }

        for (var i = 0; i < YearChoices; i++)
        {
            if (yearList.FindChild(YearChoiceName(i)) is not { } choice || choice.GetComponent<UiButton>() is not { } button)
            {
                continue;
            }

            var year = ThisYear - maxAge + i;
            var offered = year <= ThisYear - minAge;
            choice.SetActive(offered);
            if (choice.FindChild("Label")?.GetComponent<UiText>() is { } label)
            {
                label.Text = year.ToString(CultureInfo.InvariantCulture);
            }

            button.OnClick.RemoveAllListeners();
            button.OnClick.AddListener(() => OnYearChosen(year));
        }
    }

    /// <summary>The year box: opens the year list, or closes it again.</summary>
    public void OnYearList()
    {
        BoxSelectedSystem(false, true);
        yearList?.SetActive(!yearList.ActiveSelf);
    }

    /// <summary>A year of the list: the selected day moves to that year and the calendar shows its month; the list closes.</summary>
    public void OnYearChosen(int year)
    {
        yearList?.SetActive(false);
        var clamped = Math.Clamp(year, ThisYear - maxAge, ThisYear - minAge);
        selectedDate = referenceDate = new DateTime(clamped, selectedDate.Month, Math.Min(selectedDate.Day, DateTime.DaysInMonth(clamped, selectedDate.Month)));
        BoxSelectedSystem(false, true);
        SetupVariables();
    }

    /// <summary>The start: the form's date when it holds one, else 1 January of the middle year of the range; month names of the language.</summary>
    public void OpenOn()
    {
        var parts = ChangeNameSystem.dateFormat;
        if (!string.IsNullOrEmpty(form?.inputFieldDate?.Text) && parts.Length >= 3
            && int.TryParse(parts[2], NumberStyles.None, CultureInfo.InvariantCulture, out var y)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var m)
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var d)
            && y is >= 1 and <= 9999 && m is >= 1 and <= 12 && d >= 1 && d <= DateTime.DaysInMonth(y, m))
        {
            referenceDate = selectedDate = new DateTime(y, m, d);
        }
        else
        {
            // the middle of the years the form takes, so that any of them is a short way off
            referenceDate = selectedDate = new DateTime(ThisYear - ((minAge + maxAge) / 2), 1, 1);
        }

        getMonth = MonthNames(LanguageManager.instance?.clickedLanguageInt ?? 2);
    }

    /// <summary>Redraws the selected date, the shown month and year, and the day grid.</summary>
    public void SetupVariables()
    {
        SetText(selectedDateText, selectedDate.ToString(dateFormat, CultureInfo.InvariantCulture));
        SetText(currentMonth, getMonth[referenceDate.Month - 1]);
        SetText(currentYear, referenceDate.Year.ToString(CultureInfo.InvariantCulture));
        Generate();
    }

    public void OnYearInc() => Step(isMonth: false, referenceDate.Year == ThisYear - minAge ? null : referenceDate.AddYears(1));

    public void OnYearDec() => Step(isMonth: false, referenceDate.Year == ThisYear - maxAge ? null : referenceDate.AddYears(-1));

    public void OnMonthInc() =>
        Step(isMonth: true, referenceDate.Year == ThisYear - minAge && referenceDate.Month == 12 ? null : referenceDate.AddMonths(1));

    public void OnMonthDec() =>
        Step(isMonth: true, referenceDate.Year == ThisYear - maxAge && referenceDate.Month == 1 ? null : referenceDate.AddMonths(-1));

    public void OnCurrentSelectedDay()
    {
        BoxSelectedSystem(false, false);
        referenceDate = selectedDate;
        SetupVariables();
    }

    public void OnConfrimDate()
    {
        if (form?.inputFieldDate != null)
        {
            form.inputFieldDate.Text = selectedDateText?.Text ?? selectedDate.ToString(dateFormat, CultureInfo.InvariantCulture);
        }

        form?.DetectFillField(true);
        Owner.Destroy();
    }

    /// <summary>Picks day <paramref name="day"/> of the shown month and confirms it.</summary>
    public void SelectDay(int day)
    {
        selectedDate = referenceDate = new DateTime(referenceDate.Year, referenceDate.Month, day);
        SetupVariables();
        OnConfrimDate();
    }

    public void BoxSelectedSystem(bool isMonth, bool isYear)
    {
        Highlight(boxMonth, currentMonth, isMonth ? 1 : 0);
        Highlight(boxYear, currentYear, isYear ? 1 : 0);
    }

    private void Step(bool isMonth, DateTime? next)
    {
        BoxSelectedSystem(isMonth, !isMonth);
        if (next is { } date)
        {
            referenceDate = date;
            SetupVariables();
        }
    }

    private void Generate()
    {
        var first = new DateTime(referenceDate.Year, referenceDate.Month, 1);
        var start = (int)first.DayOfWeek;
        var days = DateTime.DaysInMonth(first.Year, first.Month);
        for (var i = 0; i < dayList.Length; i++)
        {
            var cell = dayList[i];
            if (i < start || i >= start + days)
            {
                cell.Owner.SetActive(false);
                continue;
            }

            var day = i - start + 1;
            cell.Owner.SetActive(true);
            var chosen = new DateTime(first.Year, first.Month, day) == selectedDate.Date ? 1 : 0;
            if (cell.dayText != null)
            {
                cell.dayText.Text = day.ToString(CultureInfo.InvariantCulture);
                cell.dayText.Color = textColor[chosen];
            }

            if (cell.bgImage != null)
            {
                cell.bgImage.Sprite = selectedDaySprite[chosen] ?? cell.bgImage.Sprite;
                cell.bgImage.Color = chosen == 1 ? Color.FromHex("#e0a23a") : Color.White;
            }

            if (cell.GetComponent<UiButton>() is { } button)
            {
                button.OnClick.RemoveAllListeners();
                button.OnClick.AddListener(() => SelectDay(day));
            }
        }
    }

    private void Highlight(UiImage? box, UiText? text, int item)
    {
        if (box != null)
        {
            box.Sprite = boxSprite[item] ?? box.Sprite;
        }

        if (text != null)
        {
            text.Color = textColor[item];
        }
    }

    private static void SetText(UiText? text, string value)
    {
        if (text != null)
        {
            text.Text = value;
        }
    }
}

/// <summary>One day cell of the calendar.</summary>
public sealed class DayScript : Component
{
    public UiText? dayText;
    public UiImage? bgImage;

    protected override void OnCreate()
    {
        dayText ??= Owner.GetComponentInChildren<UiText>(true);
        bgImage ??= Owner.GetComponent<UiImage>();
    }
}
