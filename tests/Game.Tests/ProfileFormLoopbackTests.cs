/*
 * Fills in the profile forms as a player would and checks both the text sent over the wire and
 * what the form shows after the server's answer. Setup signs in as a guest and reads the village
 * once, which creates the player's row that later requests depend on. Requests run as routines of
 * the shared PostManager, so the tests wait on its lock, on a form's text or on the recorded
 * traffic before they assert.
 */
using Engine;
using Game.Core;
using Game.Net;
using Game.Social;
using Game.Startup;

namespace Game.Tests;

/// <summary>The name and biodata form, the feedback and the referral panel against the real development server.</summary>
public sealed class ProfileFormLoopbackTests() : LoopbackGameTest(bootstrap: false, problemScreen: false)
{
    private MainSceneFixture _scene = null!;

    private PostManager Post => _scene.Post;

    public override async Task InitializeAsync()
    {
        await base.InitializeAsync();
        new Game.Art.GameArt().Register(_g.Runtime.Assets);
        // Step 40 counts as past the tutorial, in the login data and in the scene context alike; a
        // test that needs the tutorial lowers the context's value itself.
        LoginData.tutorialCheckpoint = 40;
        _scene = new MainSceneFixture(_g.Runtime);
        _scene.Context.currentTutorial = 40;
        _g.SignInAsGuest();

        // the village, which the server makes with the player's row on its first read
        RequestBody.Fill("2006");
        var made = false;
        // The answer's content is ignored; its arrival is enough to know the row exists.
        RequestBody.PostFilled(_ => made = true);
        _g.StepUntil(() => made, "the village");
    }

    private ChangeNameSystem FormOpenedByTheProfileCheck()
    {
        // A new guest's profile is incomplete, so the check opens the form by itself; waiting for
        // the lock as well keeps its request from overlapping with the confirm.
        Post.StartRoutine(Post.CekStatusProfile(false));
        _g.StepUntil(() => ChangeNameSystem.instance != null && Post.isDone, "the form of the profile check");
        // One more frame lets the newly made form start up before a test types into it.
        _g.Runtime.Step(1 / 60f);
        return ChangeNameSystem.instance!;
    }

    [Fact]
    public void Outside_the_tutorial_the_profile_check_opens_the_form_and_a_confirmed_biodata_renames_the_player()
    {
        var form = FormOpenedByTheProfileCheck();
        Assert.True(form.isBiodata);
        form.nameField!.Text = "Ayu Lestari";
        form.inputFieldDate!.Text = "05-03-2001";
        // Called by hand, because setting the texts from code does not stand in for the player
        // leaving the field.
        form.DetectFillField(true);
        form.GenderChange(ChangeNameSystem.GenderFemale);
        form.ConfirmName();
        _g.StepUntil(() => form.IsDestroyed || form.Owner.IsDestroyed, "the accepted name");

        var sent = _g.Wire.Of("1009 ").Single();
        // The date is typed day first and sent year first, so 05-03-2001 becomes 2001-03-05, and
        // the chosen gender goes out as the text 2.
        Assert.Contains("\"username\" :\"Ayu Lestari\",\"bod\" :\"2001-03-05\",\"gender\" :\"2\"", sent, StringComparison.Ordinal);
        Assert.True(ChangeNameSystem.isNameComplete);
        Assert.Equal("Ayu Lestari", _scene.Stats.username);
        Assert.Equal("Ayu Lestari", Post.username);

        // the next check finds the profile complete and opens nothing
        Post.StartRoutine(Post.CekStatusProfile(false));
        _g.StepUntil(() => Post.isDone && PostManager.cekProfileAPI?.data != null, "the second check");
        // Status 1 is the answer for a complete profile, and it leaves no form behind.
        Assert.Equal(1, PostManager.cekProfileAPI!.data!.status);
        Assert.Null(ChangeNameSystem.instance);
    }

    [Fact]
    public void A_refused_name_shows_the_servers_message_and_the_form_stays()
    {
        var form = FormOpenedByTheProfileCheck();
        // The semicolon is what the server objects to; the date and gender are valid, so the
        // refusal concerns the name.
        form.nameField!.Text = "no;name";
        form.inputFieldDate!.Text = "05-03-2001";
        form.DetectFillField(true);
        form.GenderChange(ChangeNameSystem.GenderMale);
        form.ConfirmName();
        _g.StepUntil(() => Post.isDone && !string.IsNullOrEmpty(form.errorMessageText[0]!.Text), "the refusal");
        Assert.StartsWith("A name has", form.errorMessageText[0]!.Text, StringComparison.Ordinal);
        Assert.False(ChangeNameSystem.isNameComplete);
        Assert.False(form.IsDestroyed);
    }

    [Fact]
    public void During_the_tutorial_the_name_goes_out_as_1002_and_the_check_opens_no_form()
    {
        // Step 5 lies inside the tutorial, which switches the code for a name change to 1002 and
        // keeps the check from opening the form.
        _scene.Context.currentTutorial = 5;
        Assert.Equal("1002", Post.NameChangeCode);
        Post.StartRoutine(Post.CekStatusProfile(true));
        _g.StepUntil(() => Post.isDone && PostManager.cekProfileAPI?.data != null, "the check");
        Assert.Null(ChangeNameSystem.instance);
        _scene.Context.currentTutorial = 40;
        // The trailing space belongs to the code as it is sent, so lookups in the traffic must
        // include it.
        Assert.Equal("1009 ", Post.NameChangeCode);
    }

    [Fact]
    public void A_feedback_frees_the_lock_in_the_frame_it_is_posted_and_an_empty_one_sends_nothing()
    {
        var form = new SceneObject(_g.Runtime, "Feedback").AddComponent<FeedbackManager>();
        form.feedbackSubjectTx = Ui.CreateInputField(form.Owner, "Subject");
        form.feedbackContentTx = Ui.CreateInputField(form.Owner, "Content");
        _g.Runtime.Step(1 / 60f);
        // A subject without content counts as empty, and the form must stop it before it reaches
        // the wire.
        form.feedbackSubjectTx.Text = "Calendar";
        form.SendFeedback();
        _g.Runtime.Step(1 / 60f);
        Assert.Empty(_g.Wire.Of("0000"));

        form.feedbackContentTx.Text = "Quick to use.";
        form.SendFeedback();
        _g.Runtime.Step(1 / 60f);
        // True one frame after sending, with no wait for an answer: feedback does not hold the
        // lock for its reply, so a second one can follow at once.
        Assert.True(Post.isDone);
        form.SendFeedback();
        _g.Runtime.Step(1 / 60f);
        Assert.Equal(2, _g.Wire.Of("0000").Count);
        Assert.Contains("\"feedback_subject\" :\"Calendar\",\"feedback_content\" :\"Quick to use.\"},\"signature\"", _g.Wire.Of("0000")[0], StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("Calendar", FeedbackManager.SentText)]
    [InlineData("   ", FeedbackManager.RefusedText)]
    public void The_feedback_form_thanks_only_for_a_feedback_the_server_took(string subject, string shown)
    {
        var canvas = Ui.CreateCanvas("FeedbackCanvas", 10, new SceneObject(_g.Runtime, "Parent"));
        var form = Game.Scenes.ProfileForms.BuildFeedback(canvas.Owner);
        _g.Runtime.Step(1 / 60f);
        form.feedbackSubjectTx!.Text = subject;
        form.feedbackContentTx!.Text = "Quick to use.";

        UiTestInput.Press(_g.Runtime, "Bt_SendFeedback");
        // The press shows the sending text at once, which is why the wait below can take a change
        // of text as the answer.
        Assert.Equal(FeedbackManager.SendingText, form.sentText!.Text);
        _g.StepUntil(() => form.sentText.Text != FeedbackManager.SendingText, "the feedback's answer");
        Assert.Equal(shown, form.sentText.Text);
        // The blank subject reached the server too, so that refusal comes from the server's answer
        // and not from a check in the form.
        Assert.Single(_g.Wire.Of("0000"));
    }

    [Fact]
    public void An_invitation_past_the_fifth_shows_the_servers_reason_and_never_success()
    {
        var canvas = Ui.CreateCanvas("ReferralCanvas", 10, new SceneObject(_g.Runtime, "Parent"));
        var panel = Game.Scenes.ProfileForms.BuildReferral(canvas.Owner);
        // The status stays 0 until the list of invitations has been answered.
        _g.StepUntil(() => panel.callbackDataEmailReferral.status != 0, "the list");

        // Types an address, presses the button and returns the message that replaces the
        // processing text; a thrown wait means no answer came.
        string Invite(string email)
        {
            panel.emailAddress!.Text = email;
            UiTestInput.Press(panel.buttonSendEmailReferral!);
            _g.StepUntil(() => panel.wrongMessage!.Text != PanelReferral.ProcessingText, "the invitation of " + email);
            return panel.wrongMessage!.Text;
        }

        // Five addresses fill the allowance, so the sixth is the first that can be refused.
        for (var i = 0; i < 5; i++)
        {
            Assert.Equal(PanelReferral.SuccessText, Invite($"friend{i}@villagemail.com"));
        }

        var refused = Invite("friend5@villagemail.com");
        Assert.Equal("*5 invitations are waiting already; withdraw one first.", refused);
        // The rows are filled by a separate listing that may come after the message, so the fifth
        // row is awaited before it is read.
        _g.StepUntil(() => panel.rows[4].GetChild(0).GetComponent<UiText>()!.Text.Length > 0, "the rows listed again");
        Assert.Equal("friend4@villagemail.com", panel.rows[4].GetChild(0).GetComponent<UiText>()!.Text);
    }

    [Fact]
    public void The_push_request_and_the_tutorial_save_carry_their_figures_as_text()
    {
        // The duration is passed as the number 30 and has to appear in the body in quotes.
        Post.StartRoutine(Post.PostRequestNotificationMiddle("Done", "Castle Level 2 ready", 30));
        // The save takes its position from this static value, so it is set before the routine
        // starts.
        LoginData.tutorialCheckpoint = 12;
        Post.StartRoutine(Post.PostStatusUpdateTutorial("2"));
        // Finds the save by its code anywhere in the text, since this body opens with posisi, and
        // throws unless exactly one was sent.
        string Save() => _g.Wire.Bodies.Single(b => b.Contains("\"HeaderCode\":\"1005\"", StringComparison.Ordinal));
        // (the server refuses a step this player never reached; only the bodies are looked at here)
        _g.StepUntil(() => _g.Wire.InFlight == 0 && _g.Wire.Bodies.Any(b => b.Contains("\"HeaderCode\":\"1005\"", StringComparison.Ordinal)), "both requests", problemAllowed: true);
        Assert.Contains("\"data\":{\"title\" :\"Done\",\"message\" :\"Castle Level 2 ready\",\"duration\" :\"30\"}", _g.Wire.Of("4002").Single(), StringComparison.Ordinal);
        Assert.StartsWith("{\"posisi\":\"12\",\"type\":\"2\",\"HeaderCode\":\"1005\",\"data\":{\"posisi\" :\"12\",\"type\" :\"2\",\"HeaderCode\" :\"1005\"}", Save(), StringComparison.Ordinal);
    }

    [Fact]
    public void An_accepted_invitation_says_success_and_fills_a_row_and_a_second_one_of_the_same_address_does_not()
    {
        // over the screen as the game opens it, so its buttons take presses
        var panel = Game.Scenes.ProfileForms.BuildReferral(Ui.CreateCanvas("Parent", 10, new SceneObject(_g.Runtime, "Root")).Owner);
        _g.StepUntil(() => panel.callbackDataEmailReferral.status != 0, "the list");
        Assert.Equal(PanelReferral.Rows, panel.rows.Count);
        // With no address entered the button is off; the wrong address below has no ending after
        // the host name, and completing it turns the button on.
        Assert.False(panel.buttonSendEmailReferral!.Interactable);

        panel.emailAddress!.Text = "ana@villagemail";
        Assert.Equal(PanelReferral.WrongAddressText, panel.wrongMessage!.Text);
        panel.emailAddress.Text = "ana@villagemail.com";
        Assert.True(panel.buttonSendEmailReferral.Interactable);
        panel.PostEmailReferral();
        Assert.Equal(PanelReferral.ProcessingText, panel.wrongMessage.Text);
        _g.StepUntil(() => panel.wrongMessage.Text != PanelReferral.ProcessingText, "the invitation");
        Assert.Equal(PanelReferral.SuccessText, panel.wrongMessage.Text);
        Assert.Equal("ana@villagemail.com", panel.rows[0].GetChild(0).GetComponent<UiText>()!.Text);
        // Child 3 of a filled row is its withdraw button, shown once the row holds an invitation.
        Assert.True(panel.rows[0].GetChild(3).ActiveSelf);

        // a withdraw empties the rows at once and lists what is left
        UiTestInput.Press(panel.rows[0].GetChild(3).GetComponent<UiButton>()!);
        // Read straight after the press, before any frame or answer, so the clearing cannot depend
        // on the server.
        Assert.Equal(string.Empty, panel.rows[0].GetChild(0).GetComponent<UiText>()!.Text);
        // Both conditions are needed: the status may still be 200 from the earlier list, so the
        // withdraw's code must also have been sent.
        _g.StepUntil(() => panel.callbackDataEmailReferral.status == 200 && _g.SentCodes().Contains("3014"), "the withdraw");
        Assert.All(panel.rows, r => Assert.False(r.GetChild(2).ActiveSelf));

        void Invite()
        {
            panel.emailAddress.Text = "bu@villagemail.com";
            panel.PostEmailReferral();
            _g.StepUntil(() => panel.wrongMessage.Text != PanelReferral.ProcessingText, "an invitation");
        }

        Invite();
        Assert.Equal(PanelReferral.SuccessText, panel.wrongMessage.Text);
        // Clears the field so that the same address is entered anew and not assigned over itself.
        panel.emailAddress.Text = string.Empty;
        Invite();
        // A repeated address gets its own text from the language table, and the first row still
        // holds the earlier invitation.
        Assert.Equal(LanguageManager.CurrentTable(_g.Runtime).Get("gs_pu_087"), panel.wrongMessage.Text);
        Assert.NotEqual(PanelReferral.SuccessText, panel.wrongMessage.Text);
        Assert.Equal("bu@villagemail.com", panel.rows[0].GetChild(0).GetComponent<UiText>()!.Text);
    }
}
