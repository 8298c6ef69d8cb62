using System.Collections;
using Engine;
using Game.Core;
using Game.Social;
using Game.Startup;

namespace Game.Net;

// The account's own requests: the name and biodata change, the tutorial save and the feedback.
public partial class PostManager
{
    public const string NameRefused = "100201";

    /// <summary>The header of a name change: "1002" during the tutorial, "1009 " (with the blank) after it.</summary>
    public string NameChangeCode => IsTutorialNow ? "1002" : "1009 ";

    /// <summary>
    /// The name and biodata change. 200 marks the form's name complete; 100201 and 100202 show the
    /// server's message on the form; 100901 the notice. The lock is freed after the answer is acted on.
    /// </summary>
    public IEnumerator ProcessChangeName(string username, string birthday, string gender)
    {
        var ticket = new object();
        yield return TakeLock(ticket);
        Body(NameChangeCode, null, ("username", username), ("bod", birthday), ("gender", gender));
        Send(new Answer<CallBackAPIDataGlobal>(), a =>
        {
            switch (a.status)
            {
                case 200:
                    ChangeNameSystem.isNameComplete = true;
                    break;
                case 100201 or 100202:
                    ChangeNameSystem.instance?.UsernameError(a.record.message ?? string.Empty);
                    break;
                case 100901:
                    var notices = SuperMessageManager.instance;
                    notices?.DisplayMassage(Text("gs_pu_062"), notices.notifLogo);
                    break;
            }

            ReleaseOwnLock(ticket);
        });
    }

    /// <summary>The tutorial checkpoint save (1005) of <see cref="LoginData.tutorialCheckpoint"/>; "1" the first part, "2" the second.</summary>
    public IEnumerator PostStatusUpdateTutorial(string typeTutorial)
    {
        var ticket = new object();
        yield return TakeLock(ticket);
        Body("1005", null, ("posisi", LoginData.tutorialCheckpoint.ToString(System.Globalization.CultureInfo.InvariantCulture)), ("type", typeTutorial));
        Send(new Answer<CallBackAPIDataGlobal>(), _ => ReleaseOwnLock(ticket));
    }

    /// <summary>
    /// The feedback ("0000"): posted, then the lock is free at once; the answer's status goes to
    /// <paramref name="answered"/>, so the form can tell a refusal from a feedback that arrived.
    /// </summary>
    public IEnumerator PostFeedback(string subject, string content, Action<int>? answered = null)
    {
        var ticket = new object();
        yield return TakeLock(ticket);
        Body("0000", null, ("feedback_subject", subject), ("feedback_content", content));
        Send(new Answer<CallBackAPIDataGlobal>(), a => answered?.Invoke(a.status));
        ReleaseOwnLock(ticket);
    }
}
