using System.Numerics;
using Engine;

namespace Game.Combat;

/// <summary>
/// Measures how fast its unit moved in its first second and, when the app comes back from the
/// background, moves the unit ahead along that velocity by the time away.
/// </summary>
public sealed class FindVelo : BattleComponent
{
    public ArmyComponent2? m_Army;

    /// <summary>The placing position at first; after one second the displacement per second.</summary>
    public Vector3 velo;

    public Vector3 selisihJarak;
    public string TimeNow = string.Empty;
    public float Timing;

    /// <summary>Seconds away at the last return.</summary>
    public float selisih;

    public bool setVelo;
    public bool isPlay;

    // the monotonic time when the app left
    private TimeSpan _leftAt;

    protected override void OnStart()
    {
        m_Army = Owner.GetComponent<ArmyComponent2>();
        isPlay = true;
        velo = Transform.Position;
    }

    protected override void OnUpdate()
    {
        if (setVelo)
        {
            return;
        }

        Timing += Time.DeltaTime;
        if (Timing >= 1f)
        {
            velo = Transform.Position - velo;
            setVelo = true;

            // measured once: a battle's thousands of units need not visit this every frame after
            StopUpdates();
        }
    }

    protected override void OnAppFocus(bool focused)
    {
        var now = Runtime.MonotonicElapsed();
        if (!focused || !isPlay || !setVelo)
        {
            _leftAt = now;
            TimeNow = Clock(now);
            return;
        }

        var away = now - _leftAt;
        selisih = away > TimeSpan.Zero ? (float)away.TotalSeconds : 0f;
        var position = Transform.Position;
        selisihJarak = new Vector3(position.X + (velo.X * selisih), position.Y, position.Z + (velo.Z * selisih));

        // a unit that would pass its target on the way stays where it is
        var move = Vector3.Distance(position, selisihJarak);
        if (m_Army == null || m_Army.isDead || !(Vector3.Distance(m_Army.Target, position) > move))
        {
            return;
        }

        Transform.Position = selisihJarak;
        if (Owner.GetComponent<NavAgent>() is { Enabled: true } agent)
        {
            agent.SetDestination(agent.Destination);
        }

        TimeNow = Clock(away);
        Log.Info($"A unit caught up {TimeNow} away.");
    }

    private static string Clock(TimeSpan t) => $"{(int)t.TotalMinutes}:{t.Seconds}";
}
