namespace Game.Model;

/// <summary>
/// Asset paths of the shared data stores. Every scene gets a store with
/// <c>runtime.Assets.Store&lt;T&gt;(path)</c>, so all of them see the one instance that the
/// loading scene filled.
/// </summary>
public static class StorePaths
{
    public const string StructureListStore = "Stores/StructureListStore";

    /// <summary>The obstacle kinds, under the asset name the loader has always used for them.</summary>
    public const string ObstacleList = "ListObstacle";

    public const string ShopListStore = "Stores/ShopListStore";
    public const string IAPShopData = "Stores/IAPShopData";
    public const string CastleRequirementMaster = "Stores/CastleRequirementMaster";
    public const string UnlockDataStructureMaster = "Stores/UnlockDataStructureMaster";
    public const string MapCostStore = "Stores/MapCostStore";
    public const string MaxEXPSO = "Stores/MaxEXPSO";
    public const string ArmyListStore = "Stores/ArmyListStore";
    public const string PotionListStore = "Stores/PotionListStore";
    public const string HeroListStore = "Stores/HeroListStore";
    public const string PantheonDataSO = "Stores/PantheonDataSO";
    public const string QuestMapData = "Stores/QuestMapData";

    /// <summary>The player's stats; filled by the user-data load, read by the quest stars and the altar look.</summary>
    public const string UserStatsStore = "Stores/UserStatsStore";

    /// <summary>The player's armies; filled by the army load, read when the army catalogue picks projectiles.</summary>
    public const string UserArmyStore = "Stores/UserArmyStore";

    /// <summary>The player's potions, one per potion type in catalogue order.</summary>
    public const string UserPotionStore = "Stores/UserPotionStore";

    /// <summary>The player's structures, one entry per village map.</summary>
    public const string UserStructureStore = "Stores/UserStructureStore";

    /// <summary>The player's heroes; filled by request 2014 at start-up or after the pantheon choice.</summary>
    public const string UserHeroStore = "Stores/UserHeroStore";

    /// <summary>The player's obstacles per village map, under the asset name the loader has always used for them.</summary>
    public const string UserObstacle = "testUserObstacle";

    public const string AttackLogStore = "Stores/AttackLogStore";
    public const string DefenseLogStore = "Stores/DefenseLogStore";

    /// <summary>The clan tables, the player's clan and the invitations, as the clan requests leave them for the clan panels.</summary>
    public const string ClanStore = "Stores/ClanStore";

    /// <summary>The news page addresses and the articles last read.</summary>
    public const string NewsEventSO = "Stores/NewsEventSO";
}
