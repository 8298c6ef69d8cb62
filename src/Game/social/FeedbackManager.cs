/*
 * Posts a subject and a message through the game's post manager and shows the outcome in one
 * status line. OnStart empties both fields; SendFeedback writes the sending text, then passes the
 * post a callback that replaces it once a status arrives.
 */
using Engine;
using Game.Core;

namespace Game.Social;

/// <summary>The feedback form: a subject and a message, sent when both are given.</summary>
public sealed class FeedbackManager : Component
{
    public UiInputField? feedbackSubjectTx;
    public UiInputField? feedbackContentTx;

    public const string SendingText = "Sending...";
    public const string SentText = "Thank you! Your feedback was sent.";
    public const string RefusedText = "Your feedback could not be sent. Please try again later.";

    private static readonly Color Sent = Color.FromHex("#2e8b3e");
    private static readonly Color Refused = Color.FromHex("#c0281e");

    /// <summary>Under the form: sending, then what the server answered.</summary>
    public UiText? sentText;

    protected override void OnStart()
    {
        if (feedbackSubjectTx != null)
        {
            feedbackSubjectTx.Text = string.Empty;
        }

        if (feedbackContentTx != null)
        {
            feedbackContentTx.Text = string.Empty;
        }
    }

    public void SendFeedback()
    {
        var subject = feedbackSubjectTx?.Text ?? string.Empty;
        var message = feedbackContentTx?.Text ?? string.Empty;
        // Only length is tested, so a single space passes; an empty or missing field, or no post
        // manager, returns before the status line changes.
        if (subject.Length == 0 || message.Length == 0 || GameManager._instance?.postManager is not { } post)
        {
            return;
        }

        Say(SendingText, Sent);
        post.StartRoutine(post.PostFeedback(subject, message, status =>
        {
            // The routine is started on the post manager, so the answer can come after Close has
            // destroyed this form.
            if (!IsDestroyed)
            {
                // Only 200 counts as sent; 201 shows the refusal just as 500 does.
                Say(status == 200 ? SentText : RefusedText, status == 200 ? Sent : Refused);
            }
        }));
    }

    private void Say(string text, Color color)
    {
        if (sentText != null)
        {
            sentText.Text = text;
            sentText.Color = color;
        }
    }

    public void Close() => Owner.Destroy();
}
