namespace Engine.Tests;

public sealed class PreferencesTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "prefs-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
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
        Assert.Contains(memory.Entries, e => e.Level == LogLevel.Warning && e.Text.Contains("unreadable"));
        Assert.Single(Directory.GetFiles(_dir, "preferences.json.corrupt-*"));

        rt.Prefs.SetInt("fresh", 1);
        rt.Prefs.Save();
        Assert.Equal(1, NewRuntime().Prefs.GetInt("fresh"));
    }

    [Fact]
    public void Quit_and_background_flush_pending_values()
    {
        var rt = NewRuntime();
        rt.Prefs.SetInt("music", 0);
        rt.GoToBackground();
        Assert.Equal(0, NewRuntime().Prefs.GetInt("music", 1));
    }
}
