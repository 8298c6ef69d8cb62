using System.Globalization;
using Engine;
using Game.Attack;
using Game.Core;
using Game.Net;

namespace Game.Social;

/// <summary>One row of the board's inbox list.</summary>
public sealed class InboxTemplateManager : Component
{
    public UiText? nameText;
    public UiText? divisionText;
    public UiText? levelText;
    public UiText? dateText;
    public UiText? titleText;
    public UiText? messageText;
    public UiImage? iconImage;

    /// <summary>Item 0 the administrator's icon, item 1 every other sender's.</summary>
    public Sprite?[] iconSprite = new Sprite?[2];

    /// <summary>
    /// How long ago a message of <paramref name="createdAt"/> came, at <paramref name="now"/>: the two
    /// largest parts of seconds, minutes, hours and days that the age reaches, then the closing word.
    /// Null when the time cannot be read.
    /// </summary>
    public static string? Age(DateTime now, string? createdAt, ListLanguageVariableClass words)
    {
        if (!DateTime.TryParseExact(createdAt, BattleLogManager.InboxTimeFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out var created))
        {
            return null;
        }

        var whole = new DateTime(now.Ticks - (now.Ticks % TimeSpan.TicksPerSecond), now.Kind);
        var age = whole - created;
        string Part(int n, string key) => n.ToString(CultureInfo.InvariantCulture) + words.Get(key);
        var closing = words.Get("time_009");

        // by the whole age, so two hours on the dot read as hours, not as the zero seconds left over
        if (age.TotalMinutes < 1)
        {
            return Part(Math.Max(0, age.Seconds), "time_001") + " " + closing;
        }

        if (age.TotalHours < 1)
        {
            return Part(age.Minutes, "time_002") + " " + Part(age.Seconds, "time_001") + " " + closing;
        }

        return age.TotalDays < 1
            ? Part(age.Hours, "time_003") + " " + Part(age.Minutes, "time_002") + " " + closing
            : Part(age.Days, "time_004") + " " + Part(age.Hours, "time_003") + " " + closing;
    }

    /// <summary>Fills the row from one inbox item.</summary>
    public void Fill(InboxData item, DateTime now, ListLanguageVariableClass words)
    {
        Set(dateText, Age(now, item.created_at, words) ?? string.Empty);
        Set(titleText, item.title);
        Set(messageText, item.message);
        var admin = item.nama_pengirim == BattleLogManager.AdminName;
        Set(nameText, admin ? BattleLogManager.AdminShownName : item.nama_pengirim);
        Set(divisionText, admin ? BattleLogManager.AdminDivision : item.divisi_pengirim);
        if (levelText != null)
        {
            levelText.Owner.SetActive(!admin);
            if (!admin)
            {
                levelText.Text = string.Empty;
            }
        }

        if (iconImage != null)
        {
            iconImage.Sprite = iconSprite[admin ? 0 : 1] ?? iconImage.Sprite;
        }
    }

    private static void Set(UiText? text, string? value)
    {
        if (text != null)
        {
            text.Text = value ?? string.Empty;
        }
    }
}
