using Game.Core;
using Game.Model;

namespace Game.Village.Structures;

/// <summary>The village's resource arithmetic: storage maxima, production totals and crystal prices.</summary>
public sealed partial class ElementCalculater
{
    /// <summary>Sets the three purse maxima to the summed capacities of the storages and caps the purse at them.</summary>
    public void CalculateAllStorageValue(List<UserStructures> userGoldStorage, List<UserStructures> userManaStorage, List<UserStructures> userDarkManaStorage, ref UserStatsData userData)
    {
        OnCalculateAllStorageValue(userGoldStorage, userManaStorage, userDarkManaStorage, userData);
    }

    /// <summary>Rebuilds the HUD's hourly production total of gold (1), mana (3) or dark-mana (5) mines.</summary>
    public void CalculateUserStorageProductionRate(int idStructureList) => OnCalculateUserStorageProductionRate(idStructureList);

    partial void OnCalculateAllStorageValue(List<UserStructures> gold, List<UserStructures> mana, List<UserStructures> darkMana, UserStatsData userData);

    partial void OnCalculateUserStorageProductionRate(int idStructureList);
}
