using System.Numerics;
using Engine;

namespace Game.Core;

/// <summary>Floating messages: short texts that rise and fade by themselves.</summary>
public sealed class MessageManager : Component
{
    // Values of one game run, kept on the runtime behind the static names.
    private sealed class PerRun
    {
        public MessageManager? instance;
    }

    private static PerRun ThisRun => EngineRuntime.Current.RunState<PerRun>();

    public static MessageManager? instance { get => ThisRun.instance; set => ThisRun.instance = value; }

    /// <summary>The template of one message: a text with a fade and a <see cref="DestroyMessage"/>.</summary>
    public SceneObject? messageGO;

    /// <summary>Where the copies are created.</summary>
    public SceneObject? parentMessage;

    /// <summary>The template's text.</summary>
    public UiText? messageText;

    protected override void OnCreate() => instance = this;

    protected override void OnStart()
    {
        messageText ??= messageGO?.GetComponent<UiText>();
    }

    protected override void OnDestroyed()
    {
        if (instance == this)
        {
            instance = null;
        }
    }

    /// <summary>Creates one floating message with this text.</summary>
    public SceneObject? ShowMessage(string theMessage)
    {
        if (IsDestroyed)
        {
            return null;
        }

        if (messageGO == null)
        {
            BuildTemplate();
        }

        messageText ??= messageGO!.GetComponent<UiText>();
        if (messageText != null)
        {
            messageText.Text = theMessage ?? string.Empty;
        }

        var copy = SceneObject.Instantiate(messageGO!, parentMessage);
        copy.SetActive(true);
        return copy;
    }

    // a centred overlay text over the HUD, kept hidden as the template of every copy
    private void BuildTemplate()
    {
        if (parentMessage == null)
        {
            var canvas = Ui.CreateCanvas("MessageCanvas", SuperMessageManager.SortOrder - 1, Owner);
            parentMessage = canvas.Owner;
        }

        var text = Ui.CreateText(parentMessage, "Message", string.Empty, 40, Color.White, size: new Vector2(1200, 80));
        text.Bold = true;
        text.AddComponent<DestroyMessage>();
        messageGO = text.Owner;
        messageText = text;
        messageGO.SetActive(false);
    }
}

/// <summary>Plays a floating message's rise and fade and removes the copy once it is transparent.</summary>
public sealed class DestroyMessage : Component
{
    public const float FadeSeconds = 1.5f;
    public const float RiseUnits = 120f;

    public UiText? messageAnim;

    protected override void OnCreate() => messageAnim = GetComponent<UiText>();

    protected override void OnStart()
    {
        messageAnim ??= GetComponent<UiText>();
        var text = messageAnim;
        if (text == null)
        {
            Owner.Destroy();
            return;
        }

        var rect = text.Rect;
        var from = rect.AnchoredPosition;
        Runtime.Tweens.To(() => rect.AnchoredPosition.Y, y => rect.AnchoredPosition = new Vector2(from.X, y), from.Y + RiseUnits, FadeSeconds).SetTarget(this);
        Runtime.Tweens.ToAlpha(() => text.Color, c => text.Color = c, 0f, FadeSeconds).SetEase(EaseType.InQuad).SetTarget(this);
    }

    protected override void OnUpdate()
    {
        if (messageAnim != null && messageAnim.Color.A == 0f)
        {
            Owner.Destroy();
        }
    }
}
