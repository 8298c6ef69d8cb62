using Game.Combat;

namespace Game.Attack;

public sealed partial class AttackManager
{
    /// <summary>Battle frames between two state hashes written to the log: five battle seconds.</summary>
    public const int HashEveryFrames = 250;

    // the window's battle writes its state hash every few seconds, to set beside a headless run of the same battle
    private void WatchBattleHash(BattleField field, BattleStepper stepper)
    {
        var log = new BattleHashLog(field, HashEveryFrames);
        stepper.afterStep = frame =>
        {
            if (!field.isBattleEnded && log.AfterFrame(frame))
            {
                Log.Info($"Battle state hash at frame {frame}: {log.Hashes[^1].Hash:x16}");
                log.Hashes.Clear();
            }
        };
    }
}
