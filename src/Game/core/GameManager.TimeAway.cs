namespace Game.Core;

public sealed partial class GameManager
{
    /// <summary>Seconds the app spent in the background, measured when it came back; 0 until then.</summary>
    public static float SelisihOnMinimize { get => ThisRun.SelisihOnMinimize; set => ThisRun.SelisihOnMinimize = value; }

    public float lastHours;
    public float lastMinutes;
    public float lastSeconds;
    public float currentHours;
    public float currentMinutes;
    public float currentSeconds;
    public float Timing;
    public bool isPaused;
    public bool isPlay;

    private DateTime _leftAt;

    protected override void OnAwayChanged(bool away)
    {
        if (away)
        {
            GoingAway();
        }
        else
        {
            ComingBack();
        }
    }

    // pause and focus both arrive; whichever comes first does the work
    private void GoingAway()
    {
        if (isPaused)
        {
            return;
        }

        isPaused = true;
        _leftAt = Runtime.Clock.Now;
        lastHours = _leftAt.Hour;
        lastMinutes = _leftAt.Minute;
        lastSeconds = _leftAt.Second;
    }

    private void ComingBack()
    {
        if (!isPaused)
        {
            return;
        }

        isPaused = false;
        var now = Runtime.Clock.Now;
        currentHours = now.Hour - lastHours;
        currentMinutes = now.Minute - lastMinutes;
        currentSeconds = now.Second - lastSeconds;

        // the full date and time, so a pause across midnight or longer than a day counts whole;
        // a clock set back while away counts as no time
        SelisihOnMinimize = (float)Math.Max(0, (now - _leftAt).TotalSeconds);
    }
}
