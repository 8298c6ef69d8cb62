/*
 * Checks how AppSettings.Parse merges an argument array with environment values and which input it
 * turns down. The environment comes in as a lookup function, so a test feeds it from a dictionary,
 * or through NoEnv has no variable set.
 */
using App;

namespace App.Tests;

public sealed class AppSettingsTests
{
    private static readonly Func<string, string?> NoEnv = _ => null;

    [Fact]
    public void Options_are_read_in_both_forms_and_the_command_line_beats_the_environment()
    {
        var env = new Dictionary<string, string> { ["VG_FRAMES"] = "5", ["VG_SIZE"] = "800x600" };
        // VG_FRAMES says 5, yet --frames=300 wins; no argument gives a size, so 800x600 comes from
        // VG_SIZE. --data-dir and --log take the array element after them as their value.
        var s = AppSettings.Parse(new[] { "--frames=300", "--data-dir", "/tmp/x", "--log", "game.log" }, k => env.GetValueOrDefault(k));
        Assert.Equal(300, s.Frames);
        Assert.Equal("/tmp/x", s.DataDir);
        Assert.EndsWith("game.log", s.LogFile);
        Assert.Equal((800, 600), (s.WindowWidth, s.WindowHeight));
    }

    [Theory]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "many")]
    [InlineData("--size", "10x10")]
    [InlineData("--size", "1280")]
    [InlineData("--bogus", "1")]
    public void Bad_options_are_refused_with_a_message(string option, string value)
    {
        var ex = Assert.Throws<SettingsException>(() => AppSettings.Parse(new[] { option, value }, NoEnv));
        Assert.False(string.IsNullOrWhiteSpace(ex.Message));
    }

    [Fact]
    public void A_missing_value_is_refused_and_help_lists_every_option()
    {
        // --log is the last element, so nothing follows it to serve as its value.
        Assert.Throws<SettingsException>(() => AppSettings.Parse(new[] { "--log" }, NoEnv));
        var help = AppSettings.HelpText();
        foreach (var name in new[] { "--frames", "--data-dir", "--log", "--size", "--screenshot", "--headless" })
        {
            Assert.Contains(name, help);
        }
    }
}
