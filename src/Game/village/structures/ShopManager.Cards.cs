using Engine;
using Engine.Imaging;
using Game.Core;
using Game.Model;

namespace Game.Village.Structures;

// The building tabs' cards: their counts, limits and map rules, and the pictures they show.
public sealed partial class ShopManager
{
    /// <summary>The number of card background slots.</summary>
    public const int CardBackgroundSlots = 11;

    /// <summary>What a structure card shows and allows.</summary>
    /// <param name="CastleLevelNeeded">The castle level from which one more may be built; 0 when no level would, or the map is what forbids it.</param>
    public readonly record struct StructureCardState(int Quantity, int MaxQuantity, bool Available, int CastleLevelNeeded);

    /// <summary>Destroys every card.</summary>
    public void DestroyShopBlock()
    {
        if (contentParent == null)
        {
            return;
        }

        foreach (var card in contentParent.Children.ToArray())
        {
            card.Destroy();
        }
    }

    /// <summary>Spawns the cards of building tab <see cref="indexShopBuilding"/>.</summary>
    public void SpawnContentBuildingShop()
    {
        var context = GameManager._instance;
        var tabs = context?.shopListStore?.shopDataClass?.shopdata1;
        if (context == null || tabs == null || indexShopBuilding < 0 || indexShopBuilding >= tabs.Count || contentParent == null || shopBlockTemplate == null)
        {
            return;
        }

        var tab = tabs[indexShopBuilding];
        var entries = tab.detailShopDatas ?? new List<DetailShopData1>();
        var master = context.structureListStore?.structureList;
        lenghtContent = entries.Count;
        for (var i = 0; i < entries.Count; i++)
        {
            var entry = entries[i];
            var card = SceneObject.Instantiate(shopBlockTemplate, contentParent);
            card.SetActive(true);
            var block = card.GetComponent<ShopBlock>();
            var background = SetBGCardStructure();
            var icon = SetPurchaseIcon(entry.id_cost);
            var detail = master != null && entry.idbuildings >= 1 && entry.idbuildings <= master.Count ? master[entry.idbuildings - 1] : null;
            var template = detail?.structureObject;
            if (template?.GetComponent<StructureComponent>() is { } component)
            {
                (component.userStructure ??= new UserStructure()).idbuildings = entry.idbuildings;
            }

            if (template?.GetComponent<StructureData>() is { } data)
            {
                data.dimension = detail?.listInfoStructureData?.grass ?? data.dimension;
            }

            var state = CardStateOf(tab.shopid, entry.idbuildings);
            if (block == null)
            {
                continue;
            }

            block.objSpawn = template;
            var picture = detail?.structureSprites is { Length: > 0 } sprites ? sprites[0] : null;
            block.Display(detail?.structureName ?? entry.buildingsname ?? string.Empty, state.Quantity, state.MaxQuantity, entry.costvalue,
                background, picture, icon, state.Available, i, true, false);
            if (!state.Available)
            {
                block.ShowCastleLevelNeeded(state.CastleLevelNeeded);
            }
        }
    }

    /// <summary>The card of a structure type on a tab of the shown map, as the stores hold it now.</summary>
    public StructureCardState CardStateOf(StructureType tab, int idbuildings)
    {
        var context = GameManager._instance;
        var counters = context?.userStatsDataStore?.structureCounters;
        var map = context?.indexMap ?? 0;
        var perMap = counters != null && idbuildings >= 1 && idbuildings <= counters.Count ? counters[idbuildings - 1].totalStructureEveryMap : null;
        var quantity = perMap != null && map >= 0 && map < perMap.Count ? perMap[map] : 0;
        return CardState(tab, idbuildings, quantity, map, CastleLevel(),
            context?.unlockStructureStore?.unlockStructures, context?.unlockStructureListMasterSO);
    }

    /// <summary>
    /// A structure card: <paramref name="quantity"/> of the type stand on map <paramref name="indexMap"/>; the
    /// castle's level row allows its quantity (none: 0, negative: no limit); decorations are always
    /// available; on maps other than 0 resources go only on maps 1 to 4, defenses only on maps 5 and
    /// up, armies nowhere, and the clan house not on maps 1 to 4.
    /// </summary>
    public static StructureCardState CardState(StructureType tab, int idbuildings, int quantity, int indexMap, int castleLevel,
        UnlockStructuresList? unlocks, UnlockDataStructureMaster? allLevels)
    {
        var max = unlocks?.unlockStructuresList.FirstOrDefault(u => u.idbuildings == idbuildings)?.quantity ?? 0;
        var available = tab == StructureType.Decoration || SetAvailable(quantity, max);
        var byLimit = available;
        if (indexMap > 0)
        {
            var refused = (tab == StructureType.Resource && indexMap > 4)
                || (tab == StructureType.Defense && indexMap < 5)
                || tab == StructureType.Army
                || (StructureKinds.Is(idbuildings, StructureRole.ClanHouse) && indexMap <= 4);
            available &= !refused;
        }

        var needed = byLimit ? 0 : LevelAllowingMore(idbuildings, quantity, castleLevel, allLevels);
        return new StructureCardState(quantity, max, available, needed);
    }

    // the first castle level above this one whose row allows more than the quantity standing
    private static int LevelAllowingMore(int idbuildings, int quantity, int castleLevel, UnlockDataStructureMaster? allLevels)
    {
        var rows = allLevels?.unlockStructuresListsAllLevel;
        if (rows == null)
        {
            return 0;
        }

        for (var level = Math.Max(castleLevel, 0) + 1; level <= rows.Count; level++)
        {
            var allowed = rows[level - 1]?.unlockStructuresList.FirstOrDefault(u => u.idbuildings == idbuildings)?.quantity ?? 0;
            if (allowed < 0 || allowed > quantity)
            {
                return level;
            }
        }

        return 0;
    }

    /// <summary>Whether one more may be built: below the limit, or any number under a negative limit (no limit).</summary>
    public static bool SetAvailable(int quantity, int maxQuantity)
    {
        if (quantity < maxQuantity)
        {
            return true;
        }

        if (quantity == maxQuantity)
        {
            return false;
        }

        if (maxQuantity < 0)
        {
            return true;
        }

        EngineRuntime.Current.Log.Info("Banned This Account");
        return false;
    }

    /// <summary>The castle's level: that of the first structure record of map 0.</summary>
    public static int CastleLevel()
    {
        var home = GameManager._instance?.userStructureListStore?.userStructureBuilding;
        var first = home is { Count: > 0 } && home[0].userStructureMap is { Count: > 0 } list ? list[0] : null;
        return first?.structure_level ?? 0;
    }

    /// <summary>The background of the building tab shown.</summary>
    public Sprite? SetBGCardStructure() => Background(indexShopBuilding switch
    {
        0 => 1,
        1 => 4,
        2 => 2,
        _ => 3,
    });

    /// <summary>The currency icon of a price.</summary>
    public Sprite? SetPurchaseIcon(TypePurchase tp)
    {
        var slot = tp switch
        {
            TypePurchase.Coin => 2,
            TypePurchase.Mana => 1,
            TypePurchase.Crystal => 0,
            _ => 3,
        };
        return slot < iconPurchase.Length ? iconPurchase[slot] : null;
    }

    private Sprite? Background(int slot) => slot < cardShopBG.Length ? cardShopBG[slot] : null;

    /// <summary>The card backgrounds in slot order, from the button looks (slot 6 is not used).</summary>
    public static Sprite?[] CardBackgrounds(AssetRegistry assets)
    {
        ArgumentNullException.ThrowIfNull(assets);
        ButtonColor?[] colours =
        [
            ButtonColor.Grey, ButtonColor.Yellow, ButtonColor.Green, ButtonColor.Red, ButtonColor.Blue, ButtonColor.Blue,
            null, ButtonColor.Yellow, ButtonColor.Blue, ButtonColor.Grey, ButtonColor.Green,
        ];
        return colours.Select(c => c is { } colour ? assets.Load<Sprite>(ImageFactory.ButtonPath(colour)) : null).ToArray();
    }
}
