/*
 * Takes a collected amount out of the mines of one type, through the scene's mining manager when
 * there is one and otherwise through the static MiningManager.TakeFromMines with the same
 * arguments.
 */
using Game.Core;
using Game.Model;

namespace Game.Village.Structures;

public sealed partial class ElementCalculater
{
    // exactly what was credited leaves the mines
    partial void OnSeparatedCollectValue(int totalValueMining, List<UserStructures> miningStructure, MiningScript.MiningType miningType)
    {
        if (GameManager._instance?.miningManager is { } manager)
        {
            manager.SeparatedCollectValue(totalValueMining, miningStructure, miningType);
        }
        else
        {
            MiningManager.TakeFromMines(totalValueMining, miningStructure, miningType);
        }
    }
}
