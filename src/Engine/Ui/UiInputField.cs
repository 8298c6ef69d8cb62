using System.Text;

namespace Engine;

public enum UiContentType
{
    Standard,

    /// <summary>Digits with an optional leading minus.</summary>
    Integer,

    /// <summary>Letters, digits and the punctuation an address may hold; no spaces.</summary>
    Email,

    /// <summary>Any text, shown as '*'.</summary>
    Password,
}

/// <summary>
/// A one-line text box. A click focuses it; while focused it takes the typed characters,
/// Backspace, Delete, the arrows, Home and End; Enter (or a press elsewhere) ends the edit.
/// </summary>
public sealed class UiInputField : UiInteractable
{
    private const string EmailPunctuation = "!#$%&'*+-/=?^_`{|}~.@";

    private string _text = string.Empty;
    private string _placeholder = string.Empty;
    private int _caret;
    private float _blinkClock;
    private UiContentType _contentType;

    public UiEvent<string> OnValueChanged { get; } = new();

    /// <summary>Raised with the text when an edit ends.</summary>
    public UiEvent<string> OnEndEdit { get; } = new();

    public string Text
    {
        get => _text;
        set => SetText(value, notify: true);
    }

    /// <summary>Shown while the text is empty.</summary>
    public string Placeholder
    {
        get => _placeholder;
        set
        {
            _placeholder = value ?? string.Empty;
            RefreshChildren();
        }
    }

    /// <summary>Zero means no limit.</summary>
    public int CharacterLimit { get; set; }

    public UiContentType ContentType
    {
        get => _contentType;
        set
        {
            _contentType = value;
            RefreshChildren();
        }
    }

    /// <summary>Shows <see cref="DisplayText"/>; kept up to date by the field.</summary>
    public UiText? TextComponent { get; set; }

    /// <summary>Shows the placeholder; enabled only while the text is empty.</summary>
    public UiText? PlaceholderComponent { get; set; }

    public string DisplayText => _contentType == UiContentType.Password ? new string('*', _text.Length) : _text;

    public bool IsFocused => Runtime.Ui.Focused == this;

    /// <summary>Characters before the caret.</summary>
    public int CaretPosition
    {
        get => _caret;
        set => _caret = Math.Clamp(value, 0, _text.Length);
    }

    /// <summary>The blink phase: draw the caret now. False while not focused.</summary>
    public bool CaretVisible { get; private set; }

    /// <summary>Seconds for one blink on and off.</summary>
    public float CaretBlinkPeriod { get; set; } = 1.06f;

    public void SetTextWithoutNotify(string value) => SetText(value, notify: false);

    /// <summary>Focuses the field as a click would.</summary>
    public void Focus() => Runtime.Ui.Focus(this);

    /// <summary>Ends the edit if this field is focused.</summary>
    public void Unfocus()
    {
        if (IsFocused)
        {
            Runtime.Ui.Focus(null);
        }
    }

    internal override void Click() => Focus();

    internal void Focused()
    {
        _caret = _text.Length;
        RestartBlink();
    }

    internal void Unfocused()
    {
        CaretVisible = false;
        OnEndEdit.Invoke(_text);
    }

    /// <summary>Takes this frame's keys and characters; true when the edit was ended with Enter.</summary>
    internal bool TakeInput(InputState input, float unscaledDelta)
    {
        var before = _text;
        if (input.GetKeyDown(Key.Backspace) && _caret > 0)
        {
            _text = _text.Remove(_caret - 1, 1);
            _caret--;
        }

        if (input.GetKeyDown(Key.Delete) && _caret < _text.Length)
        {
            _text = _text.Remove(_caret, 1);
        }

        if (input.GetKeyDown(Key.Left))
        {
            CaretPosition = _caret - 1;
            RestartBlink();
        }

        if (input.GetKeyDown(Key.Right))
        {
            CaretPosition = _caret + 1;
            RestartBlink();
        }

        if (input.GetKeyDown(Key.Home))
        {
            _caret = 0;
            RestartBlink();
        }

        if (input.GetKeyDown(Key.End))
        {
            _caret = _text.Length;
            RestartBlink();
        }

        var typed = input.TypedText;
        if (typed.Length > 0)
        {
            var sb = new StringBuilder(_text);
            foreach (var c in typed)
            {
                if (CharacterLimit > 0 && sb.Length >= CharacterLimit)
                {
                    break;
                }

                if (Accepts(c, sb, _caret))
                {
                    sb.Insert(_caret, c);
                    _caret++;
                }
            }

            _text = sb.ToString();
        }

        if (_text != before)
        {
            RestartBlink();
            RefreshChildren();
            OnValueChanged.Invoke(_text);
        }
        else
        {
            _blinkClock += unscaledDelta;
            var period = CaretBlinkPeriod > 0 ? CaretBlinkPeriod : 1f;
            CaretVisible = (_blinkClock % period) < period * 0.5f;
        }

        return input.GetKeyDown(Key.Enter);
    }

    private bool Accepts(char c, StringBuilder text, int at)
    {
        if (char.IsControl(c))
        {
            return false; // Enter, Backspace and Tab come as keys
        }

        return _contentType switch
        {
            UiContentType.Integer => char.IsAsciiDigit(c) || (c == '-' && at == 0 && (text.Length == 0 || text[0] != '-')),
            UiContentType.Email => char.IsAsciiLetterOrDigit(c) || EmailPunctuation.Contains(c),
            _ => true,
        };
    }

    private void SetText(string? value, bool notify)
    {
        value ??= string.Empty;
        if (CharacterLimit > 0 && value.Length > CharacterLimit)
        {
            value = value[..CharacterLimit];
        }

        if (value == _text)
        {
            return;
        }

        _text = value;
        _caret = Math.Min(_caret, _text.Length);
        RefreshChildren();
        if (notify)
        {
            OnValueChanged.Invoke(_text);
        }
    }

    private void RestartBlink()
    {
        _blinkClock = 0;
        CaretVisible = true;
    }

    private void RefreshChildren()
    {
        if (TextComponent != null)
        {
            TextComponent.Text = DisplayText;
        }

        if (PlaceholderComponent != null)
        {
            PlaceholderComponent.Text = _placeholder;
            PlaceholderComponent.Enabled = _text.Length == 0;
        }
    }

    protected override void OnEnabled()
    {
        base.OnEnabled();
        RefreshChildren();
    }

    protected override void OnDisabled()
    {
        base.OnDisabled();
        Unfocus();
    }
}
