using Engine;
using Game.Core;
using Game.Scenes;

namespace Game.Tests;

/// <summary>The language changed inside the game, against the real development server: the settings' language row.</summary>
public sealed class LanguageInGameLoopbackTests() : LoopbackGameTest(problemScreen: false)
{
    private void Press(string name)
    {
        _g.StepUntil(() => Rt.Ui.FindWidget<UiButton>(name) is { IsInteractive: true } b && UiTestInput.CanPress(b, out _), name, seconds: 20);
        Rt.StepFrames(2); // a list lays itself out, a panel grows in
        UiTestInput.Press(Rt, name);
    }

    private static string Shown(string key) =>
        EngineRuntime.Current.Scenes.FindAll<UiText>(includeInactive: true).First(t => t.Owner.Name == key).Text;

    [Fact]
    public void The_settings_language_row_lists_the_languages_and_the_one_chosen_redraws_the_village_in_it()
    {
        _g.WalkNewPlayerIntoVillage();
        Assert.Equal("Settings", Shown("setting_001"));
        var before = GameManager._instance!;

        Press("Bt_Setting");
        Press(MainSceneSettings.LanguageButtonName);
        Press("LanguageOption1");
        Press(MainSceneSettings.LanguageOkName);

        // the village is built again in the new language: the texts written once are new too
        _g.StepUntil(() => GameManager._instance is { IsDestroyed: false } now && now != before && now.Owner.ActiveInHierarchy && Shown("setting_001") == "Pengaturan", "the village in Indonesian", seconds: 30);
        Assert.Equal(1, Rt.Prefs.GetInt(LanguageManager.PrefLanguageChosenInt));
        Assert.Equal("Tingkatkan", GameManager.arrowText[1]);
        _g.StepIntoVillageWithoutTutorial(); // this player never took the tutorial, whose new object holds the buttons
        Press("Bt_Setting");
        Rt.StepFrames(2);
        Assert.Equal("Bahasa Indonesia", Rt.Scenes.FindAll<SettingsController>().Single().languageText!.Text);
    }
}
