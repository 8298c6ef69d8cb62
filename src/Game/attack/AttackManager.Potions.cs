using System.Numerics;
using Game.Combat;
using Game.Core;

namespace Game.Attack;

public sealed partial class AttackManager
{
    /// <summary>
    /// Drops a potion of the player's stock on the battle with its next frame: its catalogue number and
    /// level from 1; returns the battle second it is stamped with, or none without a battle.
    /// </summary>
    public float? DeployPotion(int noUrut, int level, Vector3 point)
    {
        if (battleField == null)
        {
            return null;
        }

        battleField.potionListStore ??= Context?.potionList;
        return battleField.deployer?.EnqueuePotion(noUrut, level, point).time;
    }
}
