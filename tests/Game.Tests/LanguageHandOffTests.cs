/*
 * Runs the start of the game from the loading scene up to the comic, once with an empty language
 * preference and once with a stored one. The loader does its loads first and then hands over only
 * if the picker is not waiting for a choice. Confirming a language writes the preferences and
 * releases the loader, so the second case skips the list by writing those preferences before the
 * scene is loaded.
 */
using Engine;
using Game.Core;
using Game.Scenes;
using Game.Startup;

namespace Game.Tests;

/// <summary>The loading scene's hand-off and the first launch's language list, against the real development server.</summary>
public sealed class LanguageHandOffTests : LoopbackGameTest
{
    /// <summary>
    /// True only once the transition scene is gone too, since the target scene may already be
    /// loaded while the transition still runs.
    /// </summary>
    private bool SceneIs(string name) => Rt.Scenes.Loaded.Any(s => s.Name == name) && !Rt.Scenes.Loaded.Any(s => s.Name == InitialMasterLoader.TransitionSceneName);

    [Fact]
    public void A_first_launch_stays_in_the_loading_scene_until_a_language_is_confirmed()
    {
        Rt.Scenes.LoadNow(LoadingScene.Name);
        var loader = Rt.Scenes.FindFirst<InitialMasterLoader>()!;
        _g.StepUntil(() => loader.IsReadyToLoad, "every load");

        // the loads are done and the list is up; five more seconds change nothing
        Rt.StepFrames(300);
        var picker = ChooseLanguageInitial.instance!;
        Assert.True(picker.IsWaitingForChoice);
        Assert.True(picker.panelLanguageGo!.ActiveSelf);
        Assert.Null(loader.NextScene);
        Assert.DoesNotContain(Rt.Scenes.Loaded, s => s.Name == InitialMasterLoader.TransitionSceneName);
        Assert.False(Rt.Prefs.HasKey(LanguageManager.PrefLanguageChosenInt));

        // a tap on a language alone does not let it go: the confirm does
        var entry = Rt.Ui.FindWidget<UiButton>("LanguageOption1")!;
        UiTestInput.QuickClick(Rt, entry.Owner);
        Rt.StepFrames(60);
        Assert.Null(loader.NextScene);

        // The confirm does its work during the click: the picker's state and both preferences are
        // checked before another frame is stepped.
        UiTestInput.QuickClick(Rt, Rt.Ui.FindWidget<UiButton>("ButtonOk")!.Owner);
        Assert.False(picker.IsWaitingForChoice);
        Assert.Equal(1, Rt.Prefs.GetInt(LanguageManager.PrefLanguageChosenInt));
        Assert.Equal("Bahasa Indonesia", Rt.Prefs.GetString(LanguageManager.PrefLanguageChosenString));
        _g.StepUntil(() => SceneIs(ComicSceneScript.SceneName), "the comic");
        Assert.Equal(ComicSceneScript.SceneName, loader.NextScene);
    }

    [Fact]
    public void A_stored_choice_hands_over_without_showing_the_list()
    {
        Rt.Prefs.SetInt(LanguageManager.PrefLanguageChosenInt, 2);
        Rt.Prefs.SetString(LanguageManager.PrefLanguageChosenString, "English");
        Rt.Scenes.LoadNow(LoadingScene.Name);
        _g.StepUntil(() => SceneIs(ComicSceneScript.SceneName), "the comic");
        // Without a list there is no 2020, yet the texts of the stored language are still
        // requested with 2021.
        Assert.DoesNotContain("2020", _g.SentCodes());
        Assert.Contains("2021", _g.SentCodes());
    }
}
