using Engine;
using Game.Core;

namespace Game.Social;

/// <summary>The feedback form: a subject and a message, sent when both are given.</summary>
public sealed class FeedbackManager : Component
{
    public UiInputField? feedbackSubjectTx;
    public UiInputField? feedbackContentTx;

    /// <summary>Shown under the form once a feedback went out.</summary>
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
        if (subject.Length == 0 || message.Length == 0 || GameManager._instance?.postManager is not { } post)
        {
            return;
        }

        post.StartRoutine(post.PostFeedback(subject, message));
        if (sentText != null)
        {
            sentText.Text = "Thank you! Your feedback was sent.";
        }
    }

    public void Close() => Owner.Destroy();
}
