using System.Collections;
using Engine;

namespace Game.Core;

// The shield: its icon, bar and countdown, and the catch-up after the app was away.
public sealed partial class UIManager
{
    private bool isShieldCatchUpRunning;

    // the countdown's text changes once a second at most: it is built then, not every frame
    private string? _shieldText;
    private (int Second, int Total, string? Day, string? Hour, string? Minute, string? Sec) _shieldTextKey;

    /// <summary>Draws the shield state; run every frame.</summary>
    public void DisplayCountDownShield()
    {
        var stats = Stats;
        if (stats == null)
        {
            return;
        }

        if (stats.remainingCloakTime > 0)
        {
            if (iconShield != null)
            {
                iconShield.Sprite = iconShieldOn;
            }

            SetText(shieldText, ShieldText((int)(stats.remainingCloakTime - Time.Time), stats.remainingCloakTime, stats.purchasedCloakTime));
            return;
        }

        if (iconShield != null)
        {
            iconShield.Sprite = iconShieldOff;
        }

        SetFill(shieldBar, 0f);
        SetText(shieldText, ShieldText(int.MinValue, 0, 0));
    }

    // the text of a countdown at this whole second (int.MinValue: no shield), built again only when it changes
    private string ShieldText(int second, int remainingTime, int totalTime)
    {
        var words = Words();
        var key = (second, totalTime, words.time_004, words.time_003, words.time_002, words.time_001);
        if (_shieldText == null || key != _shieldTextKey)
        {
            _shieldTextKey = key;
            _shieldText = second == int.MinValue
                ? "0" + words.time_003 + " " + "0" + words.time_002 + " " + "0" + words.time_001
                : CountDownTimer(remainingTime, totalTime);
        }
        else if (second != int.MinValue)
        {
            SetShieldBar(remainingTime - Time.Time, totalTime);
        }

        return _shieldText;
    }

    /// <summary>
    /// The countdown text of a shield ending at <paramref name="remainingTime"/> on the engine clock, out of a
    /// shield of <paramref name="totalTime"/> seconds; also sets the shield bar. From one day up no seconds are shown.
    /// </summary>
    public string CountDownTimer(int remainingTime, int totalTime)
    {
        var r = remainingTime - Time.Time;
        var s = (int)r;
        var d = s / 86400;
        var h = d >= 1
            ? (int)(Math.Abs(totalTime - r - (((totalTime / 86400) - d) * 86400)) / 3600)
            : s / 3600;
        var m = (s / 60) - (s / 3600 * 60);
        var sec = s % 60;

        SetShieldBar(r, totalTime);

        var words = Words();
        return d >= 1
            ? Plain(d) + words.time_004 + " " + Plain(h) + words.time_003 + " " + Plain(m) + words.time_002 + " " + " "
            : Plain(h) + words.time_003 + " " + Plain(m) + words.time_002 + " " + Plain(sec) + words.time_001;
    }

    private void SetShieldBar(double remaining, int totalTime) =>
        SetFill(shieldBar, totalTime != 0 && double.IsFinite(remaining / totalTime) ? (float)Math.Clamp(remaining / totalTime, 0, 1) : 0f);

    /// <summary>Shows or hides the shield information box.</summary>
    public void ActiveShieldIcon(bool b) => shieldInfo?.SetActive(b);

    protected override void OnAwayChanged(bool away)
    {
        if (away)
        {
            isPaused = true;
        }
        else
        {
            ComingBack();
        }
    }

    // both callbacks of one return arrive; the running flag lets only the first start the catch-up
    private void ComingBack()
    {
        isPaused = false;
        if (isShieldCatchUpRunning || !Owner.ActiveInHierarchy)
        {
            return;
        }

        isShieldCatchUpRunning = true;
        StartRoutine(CatchUpShield());
    }

    private IEnumerator CatchUpShield()
    {
        // the scene context stores the time away during the same return
        yield return Wait.EndOfFrame;
        var stats = Stats;
        if (stats is { remainingCloakTime: > 0 })
        {
            stats.remainingCloakTime -= (int)Math.Round(GameManager.SelisihOnMinimize, MidpointRounding.ToEven);
        }

        isShieldCatchUpRunning = false;
    }

    private static readonly Lazy<ListLanguageVariableClass> BuiltInWords = new(() =>
    {
        var table = new ListLanguageVariableClass();
        foreach (var (key, text) in LanguageMasterSO.ReadBuiltInTexts())
        {
            table.Set(key, text);
        }

        return table;
    });

    // the run's table once it has one; drawing the HUD does not make it, since making it rebinds the transport's texts
    private ListLanguageVariableClass Words() =>
        LanguageManager.Live != null || Runtime.Assets.Contains(LanguageMasterSO.AssetPath)
            ? LanguageManager.CurrentTable(Runtime)
            : BuiltInWords.Value;
}
