/*
 * Opens the settings panel in a running world map scene and checks what its rows and page buttons
 * tell the player. Each test sets the static services or page addresses first and presses
 * Bt_Setting afterwards, so the panel opens on that state. Notices are read back from the scene's
 * log.
 */
using Engine;
using Game.Core;
using Game.Platform;
using Game.Startup;

namespace Game.Tests;

/// <summary>The settings panel as a player opens it: account rows that say what is true, and page buttons that say when there is no page.</summary>
public sealed class SettingsRowsTests : IDisposable
{
    private readonly WorldMapScene _s = new();

    public SettingsRowsTests() => _s.Open();

    public void Dispose() => _s.Dispose();

    private SceneObject Panel => _s.Panel(PanelSlot.Settings);

    private SettingsController OpenSettings()
    {
        UiTestInput.Press(_s.Runtime, "Bt_Setting");
        _s.Run(0.5f);
        return Panel.GetComponent<SettingsController>()!;
    }

    private List<string> Notices() => _s.Log.Entries.Select(e => e.Text).Where(t => t.StartsWith("Notice: ", StringComparison.Ordinal)).ToList();

    [Theory]
    [InlineData(false, SettingsController.NotConnectedText, SettingsController.ThisDeviceText)]
    [InlineData(true, "setting_016", SettingsController.NotLinkedText)]
    public void The_account_rows_say_whether_the_games_account_is_signed_in_and_nothing_is_coming_soon(bool signedIn, string games, string device)
    {
        // An empty account name leaves the services signed out even after Authenticate, which is
        // the case of the first data row.
        var services = new LocalGamesServices(signedIn ? "chief@example.org" : string.Empty, "secret");
        PlatformServices.GamesServices = services;
        services.Initialize();
        services.Authenticate(_ => { });
        _s.Run(0.1f);
        Assert.Equal(signedIn, services.IsSignedIn);

        var settings = OpenSettings();
        var table = LanguageManager.CurrentTable(_s.Runtime);
        // Expected texts starting with setting_ are keys to look up in the current language table;
        // the others are constants shown as they stand.
        Assert.Equal(games.StartsWith("setting_", StringComparison.Ordinal) ? table.Get(games) : games, settings.googlePlayText!.Text);
        Assert.Equal(SettingsController.NotLinkedText, settings.facebookText!.Text);
        Assert.Equal(device, settings.deviceText!.Text);
        Assert.DoesNotContain(Panel.GetComponentsInChildren<UiText>(true), t => t.Text == table.Get("setting_017"));
    }

    [Theory]
    [InlineData("Bt_Help", "help")]
    [InlineData("Bt_Terms", "term")]
    [InlineData("Bt_RateUs", "feedback")]
    public void A_page_button_without_an_address_says_so_once_for_each_press(string button, string page)
    {
        GameSettings.Current.MakerPageAddress = string.Empty;
        GameSettings.Current.StorePageAddress = string.Empty;
        OpenSettings();
        for (var press = 1; press <= 2; press++)
        {
            UiTestInput.Press(_s.Runtime, button);
            _s.Run(0.5f);
            // The log keeps earlier notices, so the second press must leave exactly two equal
            // ones: one more for each press, none dropped as a repeat.
            Assert.Equal(Enumerable.Repeat("Notice: " + SettingsController.NoPageText(page), press), Notices());
            // The message is answered with its OK button before the next round presses the page
            // button again.
            UiTestInput.Press(SuperMessageManager.instance!.bt_ok!);
            _s.Run(0.5f);
        }
    }
}
