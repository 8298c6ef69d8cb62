/*
 * Checks that stored preferences outlive the runtime that wrote them, by working on real files in
 * a temporary directory. A test writes through one runtime, forces the write with Step, Save or
 * GoToBackground, then builds another runtime on the same directory to read the values back. Some
 * tests damage or delete the main file first, so the reader must fall back to the good copy, or
 * start empty when there is none.
 */
using System.Text;

namespace Engine.Tests;

public sealed class PreferencesTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the fresh GUID keeps cases apart, while
    /// the runtimes within one case share the directory.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "prefs-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Directory.Delete throws on a missing directory, so the check covers a case that fails
        // before anything is written.
        if (Directory.Exists(_dir))
        {
            Directory.Delete(_dir, true);
        }
    }

    private EngineRuntime NewRuntime() => new(new EngineOptions { DataDirectory = _dir, ThrowOnCallbackException = true });

    [Fact]
    public void Values_survive_a_restart_with_their_types()
    {
        var first = NewRuntime();
        first.Prefs.SetInt("LanguageChosenInt", 2);
        first.Prefs.SetFloat("volume", 0.25f);
        first.Prefs.SetString("guestEmail", "guest-ä@example.test");
        first.Prefs.SetString("gone", "x");
        first.Prefs.DeleteKey("gone");
        first.Step(0.016f); // written at the end of the frame

        var second = NewRuntime();
        Assert.Equal(2, second.Prefs.GetInt("LanguageChosenInt"));
        Assert.Equal(0.25f, second.Prefs.GetFloat("volume"));
        Assert.Equal("guest-ä@example.test", second.Prefs.GetString("guestEmail"));
        Assert.False(second.Prefs.HasKey("gone"));
        Assert.Equal(7, second.Prefs.GetInt("missing", 7));
        Assert.Equal("", second.Prefs.GetString("LanguageChosenInt")); // wrong type reads as the default
        Assert.False(File.Exists(second.Prefs.FilePath + ".tmp"));
        if (!OperatingSystem.IsWindows())
        {
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(second.Prefs.FilePath));
        }
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1,2,3]")]
    [InlineData("")]
    public void A_damaged_file_is_set_aside_and_the_game_starts_empty(string content)
    {
        Directory.CreateDirectory(_dir);
        var path = Path.Combine(_dir, "preferences.json");
        File.WriteAllText(path, content);

        var rt = NewRuntime();
        var memory = new DevLog.Memory();
        rt.Log.AddSink(memory.Add);
        Assert.False(rt.Prefs.HasKey("anything"));
        Assert.Contains(memory.Entries, e => e.Level == LogLevel.Error && e.Text.Contains("unreadable"));
        Assert.Equal(content, File.ReadAllText(Assert.Single(Directory.GetFiles(_dir, "preferences.json.corrupt-*")))); // kept whole

        rt.Prefs.SetInt("fresh", 1);
        rt.Prefs.Save();
        Assert.Equal(1, NewRuntime().Prefs.GetInt("fresh"));
    }

    /// <summary>
    /// Each row turns the good file's text into the bytes that replace it. The last two rows change
    /// only the e-mail, which works only while the file holds that address quoted exactly as here.
    /// </summary>
    public static TheoryData<string, Func<string, byte[]>> Damages() => new()
    {
        { "truncated", good => Encoding.UTF8.GetBytes(good[..(good.Length / 2)]) },
        { "empty", _ => [] },
        { "random bytes", _ => RandomBytes(300) },
        { "array", good => Encoding.UTF8.GetBytes("[" + good + "]") },
        { "wrong type", good => Encoding.UTF8.GetBytes(good.Replace("\"guest-1@example.test\"", "4711", StringComparison.Ordinal)) },
        { "null", good => Encoding.UTF8.GetBytes(good.Replace("\"guest-1@example.test\"", "null", StringComparison.Ordinal)) },
    };

    private static byte[] RandomBytes(int count)
    {
        var bytes = new byte[count];
        // The fixed seed gives the same bytes on each run, so a failure can be repeated.
        new Random(7).NextBytes(bytes);
        return bytes;
    }

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_file_gives_way_to_its_good_copy_with_every_value(string damage, Func<string, byte[]> spoil)
    {
        var first = NewRuntime();
        first.Prefs.ExpectText("guestEmail");
        first.Prefs.SetString("guestEmail", "guest-1@example.test");
        first.Prefs.SetInt("LanguageChosenInt", 2);
        first.Prefs.Save();
        var path = first.Prefs.FilePath;
        File.WriteAllBytes(path, spoil(File.ReadAllText(path)));

        var second = NewRuntime();
        var memory = new DevLog.Memory();
        second.Log.AddSink(memory.Add);
        // Declaring the key as text before reading is what lets a number or null there count as
        // damage; an undeclared key of the wrong type just reads as the default.
        second.Prefs.ExpectText("guestEmail");
        Assert.True(second.Prefs.GetString("guestEmail") == "guest-1@example.test", $"the {damage} file cost the guest e-mail");
        Assert.Equal(2, second.Prefs.GetInt("LanguageChosenInt"));
        // Recovery from the good copy is logged as a warning, unlike the case above with no copy,
        // which logs an error.
        Assert.Equal(0, second.Log.ErrorCount);
        Assert.Contains(memory.Entries, e => e.Level == LogLevel.Warning && e.Text.Contains("good copy"));

        // the file itself is whole again after the frame
        second.Step(0.016f);
        var third = NewRuntime();
        third.Prefs.ExpectText("guestEmail");
        // With the good copy gone before the lookup, the value has to come from the main file.
        // Nothing was set on the second runtime, so the recovery itself must have made Step write.
        File.Delete(third.Prefs.GoodCopyPath);
        Assert.Equal("guest-1@example.test", third.Prefs.GetString("guestEmail"));
    }

    [Fact]
    public void Both_files_are_the_owners_and_a_missing_file_is_read_from_its_good_copy()
    {
        var first = NewRuntime();
        first.Prefs.SetString("guestEmail", "guest-2@example.test");
        first.Prefs.Save();
        if (!OperatingSystem.IsWindows())
        {
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(first.Prefs.GoodCopyPath));
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(_dir));
        }

        File.Delete(first.Prefs.FilePath);
        Assert.Equal("guest-2@example.test", NewRuntime().Prefs.GetString("guestEmail"));
    }

    [Fact]
    public void Quit_and_background_flush_pending_values()
    {
        var rt = NewRuntime();
        rt.Prefs.SetInt("music", 0);
        rt.GoToBackground();
        // The stored 0 differs from the fallback 1, so a lost write would show as 1; no Step or
        // Save runs here.
        Assert.Equal(0, NewRuntime().Prefs.GetInt("music", 1));
    }
}
