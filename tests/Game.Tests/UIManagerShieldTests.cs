/*
 * Checks the HUD's shield countdown text, bar and icon, and how time spent in the background is
 * charged to the shield. xUnit builds a new instance for each case, so every case starts from its
 * own HUD with the engine clock at exactly 1 second.
 */
using Engine;
using Game.Art;

namespace Game.Tests;

public sealed class UIManagerShieldTests : IDisposable
{
    private readonly HudFixture hud = new();

    public UIManagerShieldTests()
    {
        // the engine clock on a whole second
        hud.Run(0.75f, 0.25f);
        Assert.Equal(1.0, hud.Rt.Time.Time);
    }

    public void Dispose() => hud.Dispose();

    private int Clock => (int)hud.Rt.Time.Time;

    [Theory]
    [InlineData(90061, 172800, "1d 1h 1m  ", 90061f / 172800)] // one day up: no seconds, two blanks at the end
    [InlineData(3599, 3600, "0h 59m 59s", 3599f / 3600)]
    [InlineData(0, 600, "0h 0m 0s", 0f)] // no shield: icon off, bar empty
    public void The_shield_counts_down_on_the_engine_clock(int left, int total, string text, float bar)
    {
        // The store holds an end time on the engine clock, not a duration: at clock 1, 3599
        // seconds left is stored as 3600. Zero stays zero and stands for no shield.
        hud.Stats.remainingCloakTime = left == 0 ? 0 : Clock + left;
        hud.Stats.purchasedCloakTime = total;
        hud.Rt.Step(0f);

        Assert.Equal(text, hud.Hud.shieldText!.Text);
        Assert.Equal(bar, hud.Hud.shieldBar!.FillAmount, 5);
        var icon = left > 0 ? GameIcon.Shield : GameIcon.ShieldOff;
        Assert.Same(hud.Rt.Assets.Load<Sprite>(GameArt.IconPath(icon)), hud.Hud.iconShield!.Sprite);
    }

    [Theory]
    [InlineData(20.5, 20)] // halves to even
    [InlineData(21.5, 22)]
    public void Coming_back_takes_the_time_away_off_the_shield_once(double secondsAway, int taken)
    {
        // Two pauses in a row: with 20.5 seconds away, 1000 goes to 980 and then to 960.
        hud.Stats.remainingCloakTime = 1000;
        for (var pause = 0; pause < 2; pause++)
        {
            var before = hud.Stats.remainingCloakTime;
            hud.Game.Clock.Now = new DateTime(2026, 3, 1, 10, 0, 0);
            hud.Rt.GoToBackground();
            hud.Game.Clock.Now = hud.Game.Clock.Now.AddSeconds(secondsAway);
            hud.Rt.ReturnFromBackground();
            hud.Rt.Step(HudFixture.Frame);
            Assert.Equal(before - taken, hud.Stats.remainingCloakTime);
        }
    }
}
