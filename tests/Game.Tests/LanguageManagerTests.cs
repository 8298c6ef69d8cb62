/*
 * Drives the language manager through scripted HTTP answers, so each test decides when a request
 * is answered and with what. Picker builds the manager with a list panel as the loading scene
 * would, while MainScene builds a game scene whose language panel takes over the list and the
 * button. A typical run starts a request routine, steps frames until the post is recorded, answers
 * that post by its index and steps again so that the completion runs. The HTTP client, the
 * platform services, the login data and the manager instance are static, so the constructor sets
 * up what the tests rely on and Dispose puts the local services back.
 */
using System.Numerics;
using Engine;
using Game.Core;
using Game.Net;
using Game.Platform;
using Game.Startup;

namespace Game.Tests;

/// <summary>The language manager's requests, list, choice and events, and the main scene's bound texts, with scripted answers.</summary>
public sealed class LanguageManagerTests : IDisposable
{
    /// <summary>
    /// The ids start at 1 while list entries are indexed from 0, so English has id 2 and is entry
    /// 1.
    /// </summary>
    private const string TwoLanguages = """{"status":200,"message":"","errorMessage":"","data":[{"idlanguage_change":1,"title":"Bahasa Indonesia"},{"idlanguage_change":2,"title":"English"}]}""";

    private readonly GameTestRuntime _t = new();
    private readonly ScriptedHttp _http = new();
    private readonly RecordingAnalytics _analytics = new();
    /// <summary>
    /// Four separate sprite objects, because the tests compare them by reference to tell which
    /// state an image shows.
    /// </summary>
    private readonly Sprite _okOn = new("ok_on", 4, 4);
    private readonly Sprite _okOff = new("ok_off", 4, 4);
    private readonly Sprite _chooseOn = new("choose_on", 4, 4);
    private readonly Sprite _chooseOff = new("choose_off", 4, 4);

    public LanguageManagerTests()
    {
        APIGlobalCall.Http = _http;
        PlatformServices.UseLocal();
        // Set after UseLocal, which chooses the platform services as a whole; in the other order
        // the recorder could be replaced and the analytics checks would see no events.
        PlatformServices.Analytics = _analytics;
        LoginData.InstanceLoginData.apiKey = "KEY-1";
    }

    public void Dispose()
    {
        // Takes the recorder out of the static services, so that it does not collect events from
        // tests that run later.
        PlatformServices.UseLocal();
        _t.Dispose();
    }

    /// <summary>
    /// Read anew at each use, so an expected body holds the signature the login data has at that
    /// moment.
    /// </summary>
    private string Signature => LoginData.InstanceLoginData.signature;

    /// <summary>A manager handed a picker the way the loading scene does: panel, list parent, OK button, sprites, template.</summary>
    private sealed class Picker
    {
        /// <summary>
        /// Needs the test's runtime to be running, as canvas, template and manager are all created
        /// in it. The template has to be registered before it is loaded into the manager, and the
        /// manager gets all its parts before any request is started.
        /// </summary>
        public Picker(LanguageManagerTests test)
        {
            var rt = test._t.Runtime;
            var canvas = Ui.CreateCanvas("PickerCanvas");
            Panel = Ui.CreateRect(canvas.Owner, "PanelLanguage").Owner;
            Panel.GetComponent<UiRect>()!.StretchToParent();
            var list = Ui.CreateRect(Panel, "LanguageList", new Vector2(400, 400));
            list.AddComponent<UiVerticalLayout>().Spacing = 8;
            List = list.Owner;
            Ok = Ui.CreateButton(Panel, "ButtonOk", "OK", sprite: test._okOff);
            Ok.Rect.AnchoredPosition = new Vector2(0, -300);
            rt.Assets.RegisterTemplate("Prefabs/UI/LanguageOption", root =>
            {
                root.AddComponent<UiRect>().SizeDelta = new Vector2(300, 80);
                var image = root.AddComponent<UiImage>();
                root.AddComponent<UiButton>().TargetGraphic = image;
                // The label must stay the template's first child: Label and several tests read an
                // entry's text through GetChild(0).
                Ui.CreateText(root, "Label", string.Empty);
            });

            Manager = new SceneObject("LanguageManager").AddComponent<LanguageManager>();
            Manager.languageStore = LanguageMasterSO.For(rt);
            Manager.panelLanguageGo = Panel;
            Manager.languageParent = List;
            Manager.buttonOk = Ok;
            Manager.langOkOn = test._okOn;
            Manager.langOkOff = test._okOff;
            Manager.langChooseOn = test._chooseOn;
            Manager.langChooseOff = test._chooseOff;
            Manager.languageOptionTemplate = rt.Assets.Load<SceneObject>("Prefabs/UI/LanguageOption");
            Ok.OnClick.AddListener(Manager.ClickOk);
            // Only the first event is wired here. Tests that need the second or third one
            // subscribe to it themselves or load the main scene.
            Manager.onFinishedLanguageOneEvent.Subscribe(Manager, Manager.WhenFinishedLoading1);
        }

        public LanguageManager Manager { get; }

        public SceneObject Panel { get; }

        public SceneObject List { get; }

        public UiButton Ok { get; }

        public UiImage OkImage => Ok.GetComponent<UiImage>()!;

        /// <summary>
        /// Leaves out entries that are already marked for destruction, which can remain among the
        /// children for a while after a new list has replaced them.
        /// </summary>
        public List<SceneObject> Entries => List.Children.Where(c => !c.IsDestroyPending && !c.IsDestroyed).ToList();

        public string Label(int i) => Entries[i].GetChild(0).GetComponent<UiText>()!.Text;
    }

    /// <summary>
    /// Ids follow the position, not the language: Languages("English") gives English id 1, whereas
    /// in TwoLanguages it has id 2. Titles go into the JSON unescaped, so they must not contain
    /// quotes or backslashes.
    /// </summary>
    private static string Languages(params string[] titles) =>
        "{\"status\":200,\"data\":[" + string.Join(",", titles.Select((t, i) => $"{{\"idlanguage_change\":{i + 1},\"title\":\"{t}\"}}")) + "]}";

    /// <summary>
    /// Builds a 2021 answer with the records in the given order, which matters when a key occurs
    /// twice. With no records the data is an empty array. Keys and texts are not escaped, so quotes
    /// or backslashes in them would break the JSON.
    /// </summary>
    private static string Texts(int status, params (string Key, string Text)[] records) =>
        $"{{\"status\":{status},\"message\":\"\",\"errorMessage\":\"\",\"data\":["
        + string.Join(",", records.Select((r, i) => $"{{\"idlanguage\":1,\"idlanguage_variable\":{i + 1},\"title_variable\":\"{r.Key}\",\"title\":\"{r.Text}\"}}"))
        + "]}";

    /// <summary>Answers post i and steps until its completion has run.</summary>
    private void Answer(int i, string text)
    {
        // The index counts the posts of the whole test from 0, answered ones included, so the post
        // must have been sent before this is called.
        _http.Answer(i, text);
        _t.Runtime.StepFrames(4);
    }

    /// <summary>
    /// Returns with the list on screen. It answers post 0, so it has to be the first request of a
    /// test, and a stored language must be in the preferences before the call because the
    /// preselection is made when the list arrives.
    /// </summary>
    private Picker ListShown(string answer = TwoLanguages)
    {
        var picker = new Picker(this);
        picker.Manager.StartRoutine(picker.Manager.GetLanguageList());
        // Gives the routine time to send its post; without it there might be nothing to answer
        // yet.
        _t.Runtime.StepFrames(2);
        Answer(0, answer);
        return picker;
    }

    [Fact]
    public void First_launch_lists_before_sign_in_without_a_key_and_sends_the_texts_only_after_the_version_check()
    {
        var picker = ListShown();
        var m = picker.Manager;

        Assert.Equal($$"""{"HeaderCode":"2020","signature":"{{Signature}}"}""", _http.BodyText(0));
        Assert.Equal(new[] { "Bahasa Indonesia", "English" }, new[] { picker.Label(0), picker.Label(1) });
        // With no stored language, -1 marks that no entry is selected.
        Assert.Equal(-1, m.clickedLangIntTemp);

        // Entry 1 carries id 2, which is the number expected in the preferences and in the 2021
        // body below.
        UiTestInput.Click(_t.Runtime, picker.Entries[1]);
        Assert.Same(_okOn, picker.OkImage.Sprite);
        Assert.Same(_chooseOn, picker.Entries[1].GetComponent<UiImage>()!.Sprite);
        Assert.Same(_chooseOff, picker.Entries[0].GetComponent<UiImage>()!.Sprite);
        UiTestInput.Click(picker.Ok);

        Assert.False(picker.Panel.ActiveSelf);
        Assert.Equal(2, _t.Runtime.Prefs.GetInt(LanguageManager.PrefLanguageChosenInt));
        Assert.Equal("English", _t.Runtime.Prefs.GetString(LanguageManager.PrefLanguageChosenString));
        var analytics = Assert.Single(_analytics.Events);
        Assert.Equal("setting", analytics.Name);
        // Analytics gets a lower-case name, while the preference keeps the title as the server
        // sent it.
        Assert.Equal(new AnalyticsParameter("language", "english"), Assert.Single(analytics.Parameters));
        _t.Runtime.StepFrames(120);
        Assert.Single(_http.Posts); // still waiting for the version check

        // This flag is what the texts request was waiting for: two frames after it is set, the
        // second post is out.
        m.isLoginFinished = true;
        _t.Runtime.StepFrames(2);
        // The body is compared character by character, including the space before the colon.
        // Unlike the list request, this one carries the API key.
        Assert.Equal($$"""{"HeaderCode":"2021","data":{"idlanguage_change" :"2"},"apikey":"KEY-1","signature":"{{Signature}}"}""", _http.BodyText(1));
    }

    [Fact]
    public void A_stored_second_language_shows_chosen_when_the_list_arrives_and_OK_works_without_a_tap()
    {
        _t.Runtime.Prefs.SetInt(LanguageManager.PrefLanguageChosenInt, 2);
        var picker = ListShown(Languages("Bahasa Indonesia", "English", "Basa Jawa"));
        var m = picker.Manager;

        Assert.Equal(3, picker.Entries.Count);
        // The stored id 2 selects the middle entry, index 1, and the other two get the unselected
        // sprite.
        Assert.Equal(new Sprite?[] { _chooseOff, _chooseOn, _chooseOff }, picker.Entries.Select(e => e.GetComponent<UiImage>()!.Sprite));
        Assert.Same(_okOn, picker.OkImage.Sprite);
        // The preselection fills the same fields a tap would, which is why OK can be pressed
        // straight away.
        Assert.Equal((2, "English", 2), (m.clickedLanguageInt, m.clickedLanguageString, m.clickedLangIntTemp));

        m.isLoginFinished = true;
        UiTestInput.Click(picker.Ok);
        UiTestInput.Click(picker.Ok); // the second tap has no language to confirm
        _t.Runtime.StepFrames(30);

        // One list request and one texts request: a second confirm would have shown up as a third
        // post and a second analytics event.
        Assert.Equal(2, _http.Posts.Count);
        Assert.Contains("\"idlanguage_change\" :\"2\"", _http.BodyText(1), StringComparison.Ordinal);
        Assert.Single(_analytics.Events);
    }

    /// <summary>
    /// The list holds ids 1 and 2, so 4 lies past its end and 0 before its start. Both must be
    /// treated as no choice instead of being used as an index.
    /// </summary>
    [Theory]
    [InlineData(4)]
    [InlineData(0)]
    public void A_stored_language_outside_the_list_preselects_nothing_and_OK_does_nothing(int stored)
    {
        _t.Runtime.Prefs.SetInt(LanguageManager.PrefLanguageChosenInt, stored);
        var picker = ListShown();
        // Set so that a missing second post can only come from the missing choice, not from the
        // wait for the version check.
        picker.Manager.isLoginFinished = true;

        // No sprite at all, not even the unselected one: entries get their sprites only once one
        // of them is selected.
        Assert.All(picker.Entries, e => Assert.Null(e.GetComponent<UiImage>()!.Sprite));
        UiTestInput.Click(picker.Ok);
        _t.Runtime.StepFrames(10);

        Assert.Single(_http.Posts);
        Assert.True(picker.Panel.ActiveSelf);
    }

    [Fact]
    public void A_second_list_replaces_the_entries_of_the_first()
    {
        var picker = ListShown();
        picker.Manager.StartRoutine(picker.Manager.GetLanguageList());
        _t.Runtime.StepFrames(2);
        Answer(1, Languages("English"));

        Assert.Equal("English", Assert.Single(picker.Entries).GetChild(0).GetComponent<UiText>()!.Text);
        // The manager keeps its own list of buttons beside the scene objects. It has to be
        // replaced as well, or old buttons would remain in it after their entries are gone.
        Assert.Single(picker.Manager.listButton!);
    }

    /// <summary>Sends a 2021 for language 1 with Two subscribed the way the loading scene does, and answers it.</summary>
    private (LanguageManager Manager, List<string> Raised) TextsAnswered(string answer)
    {
        var m = new Picker(this).Manager;
        var raised = new List<string>();
        var owner = new object();
        // Subscribed before the recording handler, so the texts are already in the table when
        // "Two" is noted. Handlers run in subscription order.
        m.onFinishedLanguageTwoEvent.Subscribe(owner, m.AssignValueFromArrayToVariable);
        m.onFinishedLanguageTwoEvent.Subscribe(owner, () => raised.Add("Two"));
        m.onFinishedLanguageThreeEvent.Subscribe(owner, () => raised.Add("Three"));
        // Flag and language are set before the routine starts, so it can send 2021 at once and the
        // answer belongs to post 0.
        m.isLoginFinished = true;
        m.clickedLanguageInt = 1;
        m.StartRoutine(m.GetLanguageDatabase());
        _t.Runtime.StepFrames(2);
        Answer(0, answer);
        return (m, raised);
    }

    [Fact]
    public void A_later_record_of_a_key_wins_and_records_of_unknown_keys_are_ignored()
    {
        // Two records share gs_pu_001, and the last one must stay. GS_PU_002 differs from a real
        // key only in case and must count as unknown, so keys are matched case-sensitively.
        var (m, raised) = TextsAnswered(Texts(200, ("gs_pu_001", "Mana kurang"), ("no_such_key", "x"), ("GS_PU_002", "y"), ("gs_pu_001", "Mana tidak cukup!")));
        var table = m.Table;

        Assert.Equal("Mana tidak cukup!", table.gs_pu_001);
        Assert.Equal("Not enough coins!", table.gs_pu_002); // built in, untouched
        Assert.Equal(new[] { "Two", "Three" }, raised);
        Assert.True(m.isDownloadLangForMaintenanceFinished);
    }

    [Theory]
    [InlineData(200, "Two,Three")]
    [InlineData(202101, "Three")]
    public void An_answer_without_texts_leaves_the_table_and_raises_Two_only_on_200(int status, string events)
    {
        // Read before the answer arrives, so the comparison below would notice if an empty answer
        // blanked the text.
        var builtIn = LanguageMasterSO.For(_t.Runtime).languageMasterClass.listLanguageVariableClass.ls_001;
        var (m, raised) = TextsAnswered(Texts(status));

        Assert.Equal(builtIn, m.Table.ls_001);
        Assert.Equal(events, string.Join(",", raised));
        Assert.True(m.isDownloadLangForMaintenanceFinished);
    }

    [Fact]
    public void Handlers_run_in_subscription_order_and_unsubscribing_takes_the_owner_and_the_operation()
    {
        var e = new LanguageEvent();
        var calls = new List<string>();
        var a = new object();
        var b = new object();
        void One() => calls.Add("one");
        void Two() => calls.Add("two");
        e.Subscribe(a, One);
        e.Subscribe(b, One);
        e.Subscribe(a, Two);
        // The same owner and operation may be subscribed twice and then run twice, here first and
        // last.
        e.Subscribe(a, One);

        e.Raise();
        Assert.Equal(new[] { "one", "one", "two", "one" }, calls);

        calls.Clear();
        Assert.True(e.Unsubscribe(a, One)); // the latest of the two
        // Two is subscribed, but by another owner, so nothing is removed and the result is false.
        Assert.False(e.Unsubscribe(new object(), Two));
        e.Raise();
        // The order shows which one went: without the first subscription the calls would be one,
        // two, one.
        Assert.Equal(new[] { "one", "one", "two" }, calls);

        calls.Clear();
        Assert.True(e.Unsubscribe(a, One));
        Assert.True(e.Unsubscribe(a, Two));
        e.Raise();
        Assert.Equal(new[] { "one" }, calls); // b's handler of the same operation stays
    }

    [Fact]
    public void A_failing_handler_is_logged_and_the_later_ones_still_run()
    {
        var e = new LanguageEvent();
        var ran = false;
        e.Subscribe(this, () => throw new InvalidOperationException("broken row"));
        e.Subscribe(this, () => ran = true);

        // The exception must not leave Raise, otherwise this call itself would fail the test.
        e.Raise();

        Assert.True(ran);
        Assert.Contains(_t.Memory.Entries, l => l.Text.Contains("broken row", StringComparison.Ordinal));
    }

    [Fact]
    public void The_first_manager_wins_and_lives_on_across_scene_loads()
    {
        _t.Runtime.Scenes.Register("Other", _ => new SceneObject("Thing"));
        var first = new SceneObject("LanguageManager").AddComponent<LanguageManager>();
        // Marks the first manager, so the last assertion can show that its state came through the
        // scene load as well.
        first.isLoginFinished = true;

        var second = new SceneObject("LanguageManager").AddComponent<LanguageManager>();
        // The duplicate is removed within the steps, while the first manager has to outlive the
        // load of the other scene.
        _t.Runtime.Step(1 / 60f);
        _t.Runtime.Scenes.LoadNow("Other");
        _t.Runtime.Step(1 / 60f);

        Assert.Same(first, LanguageManager.instance);
        Assert.True(second.IsDuplicate);
        Assert.True(second.Owner.IsDestroyed);
        Assert.False(first.IsDestroyed);
        Assert.True(first.isLoginFinished);
    }

    /// <summary>A main scene: the context with its request lock and a language panel with widgets named by key.</summary>
    private (PostManager Post, LanguageUI Ui, Dictionary<string, UiText> Widgets) MainScene()
    {
        var widgets = new Dictionary<string, UiText>();
        LanguageUI ui = null!;
        PostManager post = null!;
        // The builder runs only inside LoadNow, which fills the widgets and sets both ui and post;
        // before that they are empty or null. The manager should exist before this method is
        // called, since the panel hands it the list and the button.
        _t.Runtime.Scenes.Register("SampleScene", _ =>
        {
            var context = new SceneObject("GameManager").AddComponent<GameManager>();
            post = new SceneObject("PostManager", context.Owner).AddComponent<PostManager>();
            var canvas = Ui.CreateCanvas("Canvas");
            var settings = Ui.CreateRect(canvas.Owner, "Settings").Owner;
            settings.SetActive(false); // a closed panel is bound all the same
            foreach (var name in new[] { "setting_001", "gs_pu_037", LanguageUI.UpgOkayCastleText, LanguageUI.UpgOkayNormalBuildingText, LanguageUI.AfterBattleVictoryOrDefeat, "Title" })
            {
                widgets[name] = Ui.CreateText(settings, name, "as drawn");
            }

            ui = new SceneObject("LanguageUI").AddComponent<LanguageUI>();
            var list = Ui.CreateRect(canvas.Owner, "MainLanguageList", new Vector2(400, 400));
            list.AddComponent<UiVerticalLayout>().Spacing = 8;
            ui.languageParent = list.Owner;
            ui.buttonOk = Ui.CreateButton(canvas.Owner, "MainButtonOk", "OK");
            ui.buttonOk.Rect.AnchoredPosition = new Vector2(0, -300);
        });
        _t.Runtime.Scenes.LoadNow("SampleScene");
        _t.Runtime.Step(1 / 60f);

        // given after the first frame: the context's own start requests are not part of these tests
        GameManager._instance!.postManager = post;
        return (post, ui, widgets);
    }

    [Fact]
    public void In_the_main_scene_a_change_waits_for_the_lock_then_every_named_widget_shows_the_new_texts()
    {
        // Created before the scene, so the panel finds it when it loads; the two Same checks below
        // show that it received the scene's list and button.
        var m = new SceneObject("LanguageManager").AddComponent<LanguageManager>();
        m.isLoginFinished = true;
        var (post, ui, widgets) = MainScene();

        Assert.Equal("Settings", widgets["setting_001"].Text); // bound at creation from the built-in table
        // The table's text for em_002 is shown in lower case on both upgrade buttons, so the
        // server's "OKE" appears as "oke" further down.
        Assert.Equal("okay", widgets[LanguageUI.UpgOkayCastleText].Text);
        Assert.Equal("Battle Result", widgets[LanguageUI.AfterBattleVictoryOrDefeat].Text);
        // "Title" is neither a text key nor one of the specially named widgets, so it keeps its
        // drawn text before and after the change.
        Assert.Equal("as drawn", widgets["Title"].Text);
        Assert.Same(ui.languageParent, m.languageParent);
        Assert.Same(ui.buttonOk, m.buttonOk);

        post.isDone = false; // another request holds the lock
        m.clickedLanguageInt = 1;
        m.StartRoutine(m.GetLanguageDatabase());
        _t.Runtime.StepFrames(60);
        Assert.Empty(_http.Posts);

        post.isDone = true;
        _t.Runtime.StepFrames(2);
        Assert.Single(_http.Posts);
        // The request takes the lock itself while it is under way and gives it back once the
        // answer has been handled.
        Assert.False(post.isDone);

        Answer(0, Texts(200, ("setting_001", "Pengaturan"), ("em_002", "OKE"), ("after_battle_001", "Hasil Pertempuran"), ("gs_pu_037", "Ya")));

        Assert.True(post.isDone);
        Assert.Equal("Pengaturan", widgets["setting_001"].Text);
        Assert.Equal("Ya", widgets["gs_pu_037"].Text);
        Assert.Equal("oke", widgets[LanguageUI.UpgOkayCastleText].Text);
        Assert.Equal("oke", widgets[LanguageUI.UpgOkayNormalBuildingText].Text);
        Assert.Equal("Hasil Pertempuran", widgets[LanguageUI.AfterBattleVictoryOrDefeat].Text);
        Assert.Equal("as drawn", widgets["Title"].Text);
    }

    [Fact]
    public void The_main_scenes_language_button_lists_under_its_panel_and_its_OK_confirms_and_a_closed_scene_leaves_no_handlers()
    {
        // This manager first belongs to the picker's panel. Loading the main scene points it to
        // that scene's list and button, so the entries are looked up under the main scene's
        // parent.
        var m = new Picker(this).Manager;
        m.isLoginFinished = true;
        var (post, ui, _) = MainScene();

        ui.GetLanguageList();
        _t.Runtime.StepFrames(2);
        Assert.False(post.isDone); // the list request holds the main scene's lock too
        Answer(0, TwoLanguages);
        Assert.True(post.isDone);
        var entries = ui.languageParent!.Children.ToList();
        Assert.Equal(2, entries.Count);

        UiTestInput.Click(_t.Runtime, entries[0]);
        UiTestInput.Click(ui.buttonOk!);
        _t.Runtime.StepFrames(3);
        Assert.Contains("\"idlanguage_change\" :\"1\"", _http.BodyText(1), StringComparison.Ordinal);
        // "Bahasa Indonesia" is reported as "indonesia", so the analytics value is more than the
        // title in lower case.
        Assert.Equal("indonesia", Assert.Single(Assert.Single(_analytics.Named("setting")).Parameters).Value);
        // The picker subscribes only to the first event, so both handlers came with the main
        // scene. The manager outlives that scene, and handlers left behind would work on destroyed
        // widgets at the next change of language.
        Assert.Equal(2, m.onFinishedLanguageTwoEvent.Count);

        _t.Runtime.Scenes.Register("Empty", _ => new SceneObject("Nothing"));
        _t.Runtime.Scenes.LoadNow("Empty");
        _t.Runtime.Step(1 / 60f);
        Assert.Equal(0, m.onFinishedLanguageTwoEvent.Count);
    }
}
