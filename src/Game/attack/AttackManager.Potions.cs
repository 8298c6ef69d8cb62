using System.Numerics;
using Game.Combat;
using Game.Core;

namespace Game.Attack;

public sealed partial class AttackManager
{
    /// <summary>Drops a potion of the player's stock on the battle: its catalogue number and level from 1.</summary>
    public PotionController? DeployPotion(int noUrut, int level, Vector3 point)
    {
        if (battleField == null)
        {
            return null;
        }

        battleField.potionListStore ??= Context?.potionList;
        return battleField.DeployPotion(noUrut - 1, level - 1, point);
    }
}
