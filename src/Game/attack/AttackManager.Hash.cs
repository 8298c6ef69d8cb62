using Game.Combat;

namespace Game.Attack;

public sealed partial class AttackManager
{
    /// <summary>Battle frames between two state hashes: five battle seconds.</summary>
    public const int HashEveryFrames = 250;

    private BattleHashLog? _hashLog;

    // the window's battle takes its state hash every few seconds, to set beside a headless run of the same
    // battle; the hashes go to the log when the battle is over (or a long one has filled the list), so
    // that taking them makes no garbage in the battle's frames
    internal void WatchBattleHash(BattleField field, BattleStepper stepper)
    {
        WriteBattleHashes();
        var log = _hashLog = new BattleHashLog(field, HashEveryFrames);
        stepper.afterStep = frame =>
        {
            if (!field.isBattleEnded && log.AfterFrame(frame) && log.Hashes.Count == log.Hashes.Capacity)
            {
                WriteBattleHashes();
            }
        };
    }

    /// <summary>Writes the state hashes taken since they were last written, one line each.</summary>
    internal void WriteBattleHashes()
    {
        if (_hashLog is not { } log)
        {
            return;
        }

        foreach (var (frame, hash) in log.Hashes)
        {
            Log.Info($"Battle state hash at frame {frame}: {hash:x16}");
        }

        log.Hashes.Clear();
    }
}
