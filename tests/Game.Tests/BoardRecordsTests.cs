/*
 * Checks inbox rows, the news cache's id rule, the referral address check and panel, and the
 * credits roll on a runtime that needs no scene file. Pure rules such as Age and IsPlainId are
 * called directly with strings, while the component tests build a small object tree, fill or step
 * it, and read back texts and active switches. xUnit makes a new instance of the class for each
 * case, so each case owns a fresh runtime that Dispose ends. Row reads children by index and
 * therefore depends on the order in which Referral creates them.
 */
using Engine;
using Game.Core;
using Game.Model;
using Game.Net;
using Game.Social;

namespace Game.Tests;

/// <summary>The inbox ages, the news cache's id rule and the referral panel's rows, headless.</summary>
public sealed class BoardRecordsTests : IDisposable
{
    private readonly GameTestRuntime _t = new();

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Builds the word table that Age takes its units from. The arrays run in parallel with the
    /// keys, and "h" is the hour in the English one but the day in the Indonesian one, so "3d 2h"
    /// must come out as "3h 2j". Set's result is asserted so that a refused key fails here and not
    /// as a wrong text later.
    /// </summary>
    private static ListLanguageVariableClass Words(bool indonesian)
    {
        var table = new ListLanguageVariableClass();
        string[] english = ["s", "m", "h", "d", "ago"];
        string[] bahasa = ["dt", "mnt", "j", "h", "yang lalu"];
        string[] keys = ["time_001", "time_002", "time_003", "time_004", "time_009"];
        for (var i = 0; i < keys.Length; i++)
        {
            Assert.True(table.Set(keys[i], indonesian ? bahasa[i] : english[i]));
        }

        return table;
    }

    /// <summary>
    /// The present is 10:00:00.700, so 09:59:20 is 40.7 seconds back and shows as 40s: fractions
    /// are cut, not rounded up. 07:55:20 lies 2h 4m 40s back and loses its seconds. A second part
    /// of zero is still written, as in "2h 0m".
    /// </summary>
    [Theory]
    [InlineData("2026-06-15 09:59:20", false, "40s ago")]
    [InlineData("2026-06-15 09:55:20", false, "4m 40s ago")]
    [InlineData("2026-06-15 07:55:20", false, "2h 4m ago")]
    [InlineData("2026-06-12 07:55:20", false, "3d 2h ago")]
    [InlineData("2026-06-15 08:00:00", false, "2h 0m ago")]
    [InlineData("2026-06-14 10:00:00", false, "1d 0h ago")]
    [InlineData("2026-06-15 09:59:00", false, "1m 0s ago")]
    [InlineData("2026-06-12 07:55:20", true, "3h 2j yang lalu")]
    public void An_inbox_age_shows_its_two_largest_parts_and_the_closing_word(string created, bool indonesian, string shown) =>
        Assert.Equal(shown, InboxTemplateManager.Age(new DateTime(2026, 6, 15, 10, 0, 0, 700), created, Words(indonesian)));

    /// <summary>
    /// Empty, null and day-first text give null instead of an exception, so a caller has to allow
    /// for a missing age.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("15-06-2026 10:00:00")]
    [InlineData(null)]
    public void An_inbox_time_that_cannot_be_read_gives_no_age(string? created) =>
        Assert.Null(InboxTemplateManager.Age(new DateTime(2026, 6, 15), created, Words(false)));

    [Fact]
    public void A_row_from_the_administrator_shows_the_team_and_hides_the_level()
    {
        var row = new SceneObject(_t.Runtime, "Row").AddComponent<InboxTemplateManager>();
        row.nameText = Ui.CreateText(row.Owner, "Name", string.Empty);
        row.divisionText = Ui.CreateText(row.Owner, "Division", string.Empty);
        // Starts as "9" so that the last assertion can tell an overwritten level from one that was
        // left alone.
        row.levelText = Ui.CreateText(row.Owner, "Level", "9");
        row.titleText = Ui.CreateText(row.Owner, "Title", string.Empty);
        var item = new InboxData { nama_pengirim = "Admin", divisi_pengirim = "x", title = "Welcome", created_at = "2026-06-15 09:59:00" };
        row.Fill(item, new DateTime(2026, 6, 15, 10, 0, 0), Words(false));
        // The sender name "Admin" decides this: the division "x" sent with it is dropped for the
        // team's own label.
        Assert.Equal(("Quillorntech", "Developer Team", "Welcome", false), (row.nameText.Text, row.divisionText.Text, row.titleText.Text, row.levelText.Owner.ActiveSelf));

        // Fills the same row again, since a row that hid its level for the administrator must show
        // it for the next sender. The item carries no level, which gives an empty text and not the
        // old "9".
        row.Fill(new InboxData { nama_pengirim = "Rina", divisi_pengirim = "Builders", title = "Hi", created_at = item.created_at }, new DateTime(2026, 6, 15, 10, 0, 0), Words(false));
        Assert.Equal(("Rina", "Builders", true, ""), (row.nameText.Text, row.divisionText.Text, row.levelText.Owner.ActiveSelf, row.levelText.Text));
    }

    /// <summary>
    /// Letters, digits, underscore and minus pass, so "-5" is plain. Dots, slashes, spaces, percent
    /// signs and letters outside ASCII do not, which keeps path steps and escapes out of both the
    /// file name and the address. The three methods must agree: a refused id gives null from both
    /// builders.
    /// </summary>
    [Theory]
    [InlineData("12", true)]
    [InlineData("news_2026-a", true)]
    [InlineData("-5", true)]
    [InlineData("", false)]
    [InlineData(null, false)]
    [InlineData("../x", false)]
    [InlineData("a/b", false)]
    [InlineData("a\\b", false)]
    [InlineData("a.png", false)]
    [InlineData("a b", false)]
    [InlineData("%2e%2e", false)]
    [InlineData("ä", false)]
    public void Only_a_plain_article_id_goes_into_an_address_or_a_cache_file(string? id, bool plain)
    {
        Assert.Equal(plain, NewsCache.IsPlainId(id));
        var folder = Path.Combine(_t.DataDir, "StreamingAssets");
        var file = NewsCache.PictureFile(folder, id);
        var address = NewsCache.DetailAddress("http://127.0.0.1/news/detail/", id);
        if (plain)
        {
            // PictureFile returns a full path, so the expected folder is made absolute too before
            // comparing.
            Assert.Equal(Path.Combine(Path.GetFullPath(folder), "img_" + id + ".png"), file);
            Assert.Equal("http://127.0.0.1/news/detail/" + id, address);
        }
        else
        {
            Assert.Null(file);
            Assert.Null(address);
        }
    }

    /// <summary>
    /// Made only of a letter that is otherwise accepted, so the length alone can refuse it, and
    /// tied to LongestId so the test follows the limit.
    /// </summary>
    [Fact]
    public void An_overlong_id_is_not_plain() => Assert.False(NewsCache.IsPlainId(new string('a', NewsCache.LongestId + 1)));

    /// <summary>
    /// The part before the at sign must not be empty, and the first two labels after it must equal
    /// the given name and ending, upper and lower case counted. "ana@villagemail" fails for want of
    /// a second label.
    /// </summary>
    [Theory]
    [InlineData("ana@villagemail.com", true)]
    [InlineData("ana@villagemail.com.id", true)] // labels after the second are not looked at
    [InlineData("ana@villagemail.com@other", true)] // nor parts after the second at sign
    [InlineData("ana@Villagemail.com", false)]
    [InlineData("ana@villagemail.Com", false)]
    [InlineData("@villagemail.com", false)]
    [InlineData("ana@villagemail", false)]
    [InlineData("ana@other.com", false)]
    [InlineData("ana", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void The_referral_address_check(string? address, bool accepted) =>
        Assert.Equal(accepted, PanelReferral.IsAcceptedAddress(address, "villagemail", "com"));

    /// <summary>
    /// Gives each row the children Address, Active, Pending and Bt_Withdraw, in that order. Row
    /// below finds them as 0 to 3, so adding or moving one here means changing the indexes there.
    /// </summary>
    private PanelReferral Referral()
    {
        var panel = new SceneObject(_t.Runtime, "PanelSendReferral").AddComponent<PanelReferral>();
        for (var i = 0; i < PanelReferral.Rows; i++)
        {
            var row = new SceneObject(_t.Runtime, "Row" + i, panel.Owner);
            Ui.CreateText(row, "Address", string.Empty);
            new SceneObject(_t.Runtime, "Active", row);
            new SceneObject(_t.Runtime, "Pending", row);
            Ui.CreateButton(row, "Bt_Withdraw", "Withdraw");
            panel.rows.Add(row);
        }

        return panel;
    }

    private static (string Address, bool Active, bool Pending, bool Withdraw) Row(SceneObject row) =>
        (row.GetChild(0).GetComponent<UiText>()!.Text, row.GetChild(1).ActiveSelf, row.GetChild(2).ActiveSelf, row.GetChild(3).ActiveSelf);

    /// <summary>
    /// The prefix tells which list an address came from: Answer(2, 1) holds p0 and p1 as pending
    /// and a0 as active. A count of zero gives an empty list, not null.
    /// </summary>
    private static StatusUserEmailReferral Answer(int pending, int active) => new()
    {
        non_aktif = [.. Enumerable.Range(0, pending).Select(i => new NonAktifEmailReferral { iduser_referal = (10 + i).ToString(), email = $"p{i}@villagemail.com" })],
        aktif = [.. Enumerable.Range(0, active).Select(i => new AktifEmailReferral { idlog_referal = (20 + i).ToString(), email = $"a{i}@villagemail.com" })],
    };

    [Fact]
    public void Two_pending_and_one_active_invitation_fill_three_rows_and_leave_two_empty()
    {
        var panel = Referral();
        // Five pending invitations first dirty all the rows, so the empty rows asserted at the end
        // prove that Fill clears what it does not use.
        panel.Fill(Answer(5, 0));
        panel.Fill(Answer(2, 1));
        // Pending invitations come before active ones, and only they offer the withdraw button.
        Assert.Equal(("p0@villagemail.com", false, true, true), Row(panel.rows[0]));
        Assert.Equal(("p1@villagemail.com", false, true, true), Row(panel.rows[1]));
        Assert.Equal(("a0@villagemail.com", true, false, false), Row(panel.rows[2]));

        // rows filled before are cleared first
        Assert.All(panel.rows.Skip(3), r => Assert.Equal((string.Empty, false, false, false), Row(r)));
    }

    [Fact]
    public void More_than_five_invitations_fill_the_five_rows_and_no_more()
    {
        var panel = Referral();
        // Seven invitations for five rows: the four pending ones go first, a0 takes the last row,
        // and a1 and a2 are left out without an error.
        panel.Fill(Answer(4, 3));
        Assert.Equal(new[] { "p0", "p1", "p2", "p3", "a0" }, panel.rows.Select(r => Row(r).Address.Split('@')[0]));
        Assert.True(Row(panel.rows[4]).Active);
        // An answer whose lists were never assigned must clear the panel as well.
        panel.Fill(new StatusUserEmailReferral());
        Assert.All(panel.rows, r => Assert.Equal((string.Empty, false, false, false), Row(r)));
    }

    /// <summary>
    /// Builds the canvas, the window and the rolling text before adding Credits to the root, then
    /// runs one frame so that both tests start from a tree that is already running.
    /// </summary>
    private (SceneObject Root, DestroyCredit Roll) CreditsRoll()
    {
        var root = new SceneObject(_t.Runtime, "Credits");
        Ui.CreateCanvas("CreditsCanvas", 0, root);
        var window = Ui.CreateRect(root, "Window");
        var roll = Ui.CreateText(window.Owner, "Text", "Made by the team").AddComponent<DestroyCredit>();
        root.AddComponent<Credits>();
        _t.Runtime.Step(1 / 60f);
        return (root, roll);
    }

    [Fact]
    public void A_held_touch_ends_the_credits_at_once()
    {
        var (root, _) = CreditsRoll();
        // The pointer is never released: holding it must be enough, and the root has to be gone
        // within two frames.
        _t.Runtime.Input.PointerDown(new System.Numerics.Vector2(10, 10));
        _t.Runtime.Step(1 / 60f);
        _t.Runtime.Step(1 / 60f);
        Assert.True(root.IsDestroyed);
    }

    [Fact]
    public void Credits_left_alone_roll_up_and_end_with_their_roll()
    {
        // The end is bracketed and not timed exactly. After 6 more seconds (360 frames) the root
        // must still exist with its text higher than at the start, and after another 7 (420
        // frames) it must be gone, so the roll may last anywhere between about 6 and 13 seconds.
        var (root, roll) = CreditsRoll();
        var start = roll.GetComponent<UiRect>()!.AnchoredPosition.Y;
        for (var i = 0; i < 60 * 6; i++)
        {
            _t.Runtime.Step(1 / 60f);
        }

        Assert.False(root.IsDestroyed);
        Assert.True(roll.GetComponent<UiRect>()!.AnchoredPosition.Y > start);
        for (var i = 0; i < 60 * 7; i++)
        {
            _t.Runtime.Step(1 / 60f);
        }

        Assert.True(root.IsDestroyed);
    }
}
