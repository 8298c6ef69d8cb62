using Engine;
using Game.Model;

namespace Game.Startup;

public sealed partial class InitialMasterLoader
{
    /// <summary>
    /// Replaces the structure master with the answer in id order, adds each type's level pictures
    /// and template by name, and rebuilds the obstacle kinds from the Obstacle types.
    /// </summary>
    public void SaveDataMasterStructureToEvoSO(List<ListInfoStructureData> masterDataStructure)
    {
        ArgumentNullException.ThrowIfNull(masterDataStructure);
        var structures = new List<StructureDetail>();
        var obstacles = new List<ObstacleDetailData>();
        structureListStore.structureList = structures;
        var obstacleStore = obstacleListMaster;
        obstacleStore.obstacleList ??= new ObstacleList();
        obstacleStore.obstacleList.obstacleDataDetail = obstacles;

        var sorted = WithoutMissing(masterDataStructure, "2002");
        SortStable(sorted, s => s.structureId);
        var assets = Runtime.Assets;
        for (var p = 0; p < sorted.Count; p++)
        {
            var entry = sorted[p];
            entry.indexID = p;
            var detail = new StructureDetail { structureName = entry.structureName, listInfoStructureData = entry };
            structures.Add(detail);

            var folder = ConvertIDToCurrentName(entry.structureId);
            if (folder.Length == 0)
            {
                folder = entry.structureName ?? string.Empty;
            }

            var rows = entry.infoStructureData ?? new List<InfoStructureData>();
            detail.structureSprites = new Sprite?[rows.Count];
            for (var n = 1; n <= rows.Count; n++)
            {
                detail.structureSprites[n - 1] = assets.Load<Sprite>(GameAssets.StructureSpritePath(entry.structuretype, folder, n));
            }

            if (rows.Count > 0)
            {
                detail.structureObject = assets.Load<SceneObject>(GameAssets.StructureTemplatePath(entry.structuretype, folder));
            }

            if (entry.structuretype == StructureType.Obstacle)
            {
                obstacles.Add(ObstacleKind(entry, detail.structureObject));
            }
        }
    }

    private ObstacleDetailData ObstacleKind(ListInfoStructureData entry, SceneObject? template)
    {
        var kind = new ObstacleDetailData
        {
            id = entry.structureId,
            grassDimension = entry.grass,
            name = entry.structureName,
            ObstacleGO = template,
        };

        var first = entry.infoStructureData is { Count: > 0 } rows ? rows[0] : null;
        if (first == null)
        {
            // kept, so the kinds after it stay at their positions; it gives no reward and costs nothing
            Log.Warning($"Obstacle type {entry.structureId} has no level 1; it is kept without reward or cost.");
            return kind;
        }

        kind.maxRandomReward = first.crystall_award;
        if (first.coin != 0)
        {
            kind.typeRemoveCostObstacle = TypeRemoveCostObstacle.Coin;
            kind.cost = first.coin;
        }
        else if (first.mana != 0)
        {
            kind.typeRemoveCostObstacle = TypeRemoveCostObstacle.Mana;
            kind.cost = first.mana;
        }

        return kind;
    }

    /// <summary>Shop tabs by category, the cards of each tab by their shop order; the other offers as sent.</summary>
    public void SaveDataMasterShopToSOShop(ShopDataClass masterShopData)
    {
        ArgumentNullException.ThrowIfNull(masterShopData);
        masterShopData.shopdata1 = WithoutMissing(masterShopData.shopdata1, "2005");
        SortStable(masterShopData.shopdata1, tab => (int)tab.shopid);
        foreach (var tab in masterShopData.shopdata1)
        {
            tab.detailShopDatas = WithoutMissing(tab.detailShopDatas, "2005");
            SortStable(tab.detailShopDatas, card => card.buildingurutan);
        }

        shopListStore.shopDataClass = masterShopData;
    }

    /// <summary>The requirement of each castle level, its structure conditions by type id.</summary>
    public void SaveDataMasterRequirementToSORequirement(List<CastelRequirement> castelRequirements)
    {
        ArgumentNullException.ThrowIfNull(castelRequirements);

        // entries keep their positions (position = castle level - 1), so none are left out
        foreach (var requirement in castelRequirements)
        {
            if (requirement?.structureNeeded != null)
            {
                requirement.structureNeeded = WithoutMissing(requirement.structureNeeded, "2011");
                SortStable(requirement.structureNeeded, r => r.idbuildings);
            }
        }

        castleRequirementMasterStore.castelRequirementLists = castelRequirements;
    }

    /// <summary>The unlocks of each castle level, by type id.</summary>
    public void SaveDataMasterUnlockStructureToSOUnlock(List<UnlockStructuresList> unlockData)
    {
        ArgumentNullException.ThrowIfNull(unlockData);
        for (var i = 0; i < unlockData.Count; i++)
        {
            // a level that could not be read still holds its place, with nothing unlocked
            unlockData[i] ??= new UnlockStructuresList();
            unlockData[i].unlockStructuresList = WithoutMissing(unlockData[i].unlockStructuresList, "2012");
            SortStable(unlockData[i].unlockStructuresList, u => u.idbuildings);
        }

        unlockDataStructure.unlockStructuresListsAllLevel = unlockData;
    }

    /// <summary>
    /// The map prices by description. Compared character by character (ordinal), not by the
    /// device's language rules: the position is the village map index, which must not change
    /// with the player's language settings.
    /// </summary>
    public void SaveDataMapCost(List<MapCost> data)
    {
        ArgumentNullException.ThrowIfNull(data);
        var maps = WithoutMissing(data, "1006");
        SortByText(maps, m => m.description);
        mapCostStore.mapCostList = maps;
    }
}
