namespace Game.Attack;

/// <summary>
/// The battle clock's texts, one for each whole second, made all at once when the words or the
/// longest time change, so a running clock shows a kept text and its frames make no garbage.
/// </summary>
public sealed class CounterTexts
{
    private string[] _texts = [];
    private string _minutesWord = string.Empty;
    private string _secondsWord = string.Empty;

    /// <summary>The text for <paramref name="t"/> seconds left, as <see cref="AttackUI.CounterText"/> writes it.</summary>
    public string Of(float t, string minutesWord, string secondsWord, float longest)
    {
        var m = (int)MathF.Floor(t / 60f);
        var s = (int)(t % 60f);
        var second = (m * 60) + s;
        if (second < 0 || second > 60 * 60)
        {
            return AttackUI.CounterText(t, minutesWord, secondsWord);
        }

        if (second >= _texts.Length || !string.Equals(minutesWord, _minutesWord, StringComparison.Ordinal) || !string.Equals(secondsWord, _secondsWord, StringComparison.Ordinal))
        {
            Make(Math.Max(second, (int)MathF.Min(longest, 60 * 60)), minutesWord, secondsWord);
        }

        return _texts[second];
    }

    private void Make(int seconds, string minutesWord, string secondsWord)
    {
        (_minutesWord, _secondsWord) = (minutesWord, secondsWord);
        _texts = new string[seconds + 1];
        for (var i = 0; i <= seconds; i++)
        {
            _texts[i] = AttackUI.CounterText(i, minutesWord, secondsWord);
        }
    }
}
