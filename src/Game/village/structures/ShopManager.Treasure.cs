using System.Globalization;
using Engine;
using Game.Army;
using Game.Art;
using Game.Core;
using Game.Model;
using Game.Net;
using Game.Platform;

namespace Game.Village.Structures;

// The treasure tab (free crystals, storage fills, crystal packs) and the shield tab, and what they sell.
public sealed partial class ShopManager
{
    public const int ShieldTab = 5;

    /// <summary>The castle level from which dark mana can be filled.</summary>
    public const int DarkManaFillCastleLevel = 5;

    /// <summary>Where the free-crystals card and the referral panel are registered, when the game has them.</summary>
    public const string FreeCrystalsPath = "Prefabs/UI/FreeCrystals";

    public const string ReferralPanelPath = "Prefabs/UI/PanelSendReferral";

    private const string IconFolder = "CobaStreaming/Icon/";

    // a shield asked for and not answered yet: a second one waits for it
    private bool _shieldInFlight;

    /// <summary>Spawns the cards of the treasure tab (4) or the shield tab (5).</summary>
    public void SpawnContentTreasureAndShield()
    {
        var context = GameManager._instance;
        if (context == null || contentParent == null || shopBlockTemplate == null)
        {
            return;
        }

        switch (indexShopBuilding)
        {
            case ShieldTab:
                SpawnShields(context);
                break;
            case TreasureTab:
                ButtonFreeCrystals();
                SpawnCoinAndManaCrystal();
                SpawnCrystalPacks(context);
                break;
        }
    }

    private void SpawnShields(GameManager context)
    {
        var others = context.shopListStore?.shopDataClass?.shopdata2;
        var shields = others is { Count: > 1 } ? others[1].detailShopDatas ?? new List<DetailShopData2>() : new List<DetailShopData2>();
        lenghtContent = shields.Count;
        for (var i = 0; i < shields.Count; i++)
        {
            var shield = shields[i];
            var hours = int.TryParse(shield.shopsname, NumberStyles.Integer, CultureInfo.InvariantCulture, out var h) ? h : 0;
            var title = Text("shop_sh_002").Replace("*", TrainArmyManager.ConvertJamKeHari(hours), StringComparison.Ordinal);
            var card = NewCard();
            var index = i;
            var id = shield.idshop ?? string.Empty;
            card.GetComponent<UiButton>()?.OnClick.AddListener(() => PostShield(id, index));
            var background = SetBGCardTreasureAndShield();
            var icon = SetPurchaseIcon(shield.id_cost);
            var picture = Picture(IconFolder + "Shield" + id, GameIcon.Shield);
            if (card.GetComponent<UiImage>() is { } own && context.uiManager is { } hud)
            {
                hud.SetMaterial(own, hud.greyScaleMat);
            }

            card.GetComponent<ShopBlock>()?.Display(title, -1, -1, shield.costprice, background, picture, icon, true, i, false, false);
        }
    }

    private void SpawnCrystalPacks(GameManager context)
    {
        var packs = context.iapShopData?.ListDataShopIAP ?? new List<DataShopIAP>();
        lenghtContent = packs.Count;
        for (var i = 0; i < packs.Count; i++)
        {
            var pack = packs[i];
            if (pack.type == TypeBuyProductIAP.Package)
            {
                continue;
            }

            var card = NewCard();
            var position = i;
            card.GetComponent<UiButton>()?.OnClick.AddListener(() => BuyCrystalPack(position));
            indexShopBuilding = 10;
            var background = SetBGCardTreasureAndShield();
            var picture = Picture(IconFolder + pack.sku, GameIcon.Gem);
            card.GetComponent<ShopBlock>()?.Display(pack.nama ?? pack.sku ?? string.Empty, -1, -1, pack.harga, background, picture, null, true, i, false, true);
            indexShopBuilding = TreasureTab;
        }
    }

    /// <summary>The background of the treasure or shield card being spawned, by <see cref="indexShopBuilding"/>.</summary>
    public Sprite? SetBGCardTreasureAndShield() => Background(indexShopBuilding switch
    {
        5 => 5,
        7 => 7,
        8 => 8,
        9 => 9,
        10 => 10,
        _ => 0,
    });

    /// <summary>The free-crystals card, which opens the referral panel; only where the game has that card.</summary>
    public void ButtonFreeCrystals()
    {
        if (contentParent == null || !Runtime.Assets.Contains(FreeCrystalsPath) || Runtime.Assets.Load<SceneObject>(FreeCrystalsPath) is not { } template)
        {
            return;
        }

        var card = SceneObject.Instantiate(template, contentParent);
        if (card.ChildCount > 2)
        {
            var texts = card.GetChild(2);
            string[] keys = ["shop_ty_002", "shop_ty_007", "shop_ty_006"];
            for (var i = 0; i < keys.Length && i < texts.ChildCount; i++)
            {
                if (texts.GetChild(i).GetComponent<UiText>() is { } text)
                {
                    text.Text = Text(keys[i]);
                }
            }
        }

        (card.GetComponent<UiButton>() ?? card.GetComponentInChildren<UiButton>())?.OnClick.AddListener(ShowPanelReferral);
    }

    /// <summary>Opens the referral panel over the messages.</summary>
    public void ShowPanelReferral()
    {
        var parent = MessageManager.instance?.parentMessage;
        if (parent == null)
        {
            return;
        }

        // a registered template wins; without one the panel is built over the messages
        if (Runtime.Assets.Contains(ReferralPanelPath) && Runtime.Assets.Load<SceneObject>(ReferralPanelPath) is { } template)
        {
            SceneObject.Instantiate(template, parent.Transform.Position, parent.Transform.Rotation, parent);
            return;
        }

        Game.Scenes.ProfileForms.BuildReferral(parent);
    }

    /// <summary>The storage-fill cards: coin and mana, and dark mana from castle level 5.</summary>
    public void SpawnCoinAndManaCrystal()
    {
        coinAndManaList = ["Fill Coin Storage", "Fill Mana Storage", "Fill Dark Mana Storage"];
        coinAndManaList2 = [Text("shop_ty_003"), Text("shop_ty_004"), Text("shop_ty_005")];
        TypePurchase[] resources = [TypePurchase.Coin, TypePurchase.Mana, TypePurchase.DarkMana];
        GameIcon[] pictures = [GameIcon.Gold, GameIcon.Mana];
        for (var index = 0; index < resources.Length; index++)
        {
            if (index == 2 && CastleLevel() < DarkManaFillCastleLevel)
            {
                break;
            }

            var card = NewCard();
            indexShopBuilding = 7 + index;
            var background = SetBGCardTreasureAndShield();
            var picture = index < 2 ? Picture(IconFolder + coinAndManaList[index], pictures[index]) : (iconPurchase.Length > 3 ? iconPurchase[3] : null);
            SetListenerWhenSpawnCoinAndManaCard(card, resources[index], background, picture, index);
            indexShopBuilding = TreasureTab;
        }
    }

    /// <summary>
    /// Prices, wires and fills one storage-fill card: it buys what the storage lacks up to its maximum, at
    /// this moment's price; a full storage (or one over its maximum) gets no card.
    /// </summary>
    public void SetListenerWhenSpawnCoinAndManaCard(SceneObject obj, TypePurchase typePurchase, Sprite? bg, Sprite? objSprite, int index)
    {
        ArgumentNullException.ThrowIfNull(obj);
        var delta = FillAmount(typePurchase);
        if (delta <= 0)
        {
            obj.SetActive(false);
            return;
        }

        var price = GameManager._instance?.calculaterManager?.ConvertCrystalToStats(typePurchase, delta) ?? 0;
        obj.GetComponent<UiButton>()?.OnClick.AddListener(() => BuyResourceWithCrystal(typePurchase, price, delta));
        var title = index >= 0 && index < coinAndManaList2.Count ? coinAndManaList2[index] : string.Empty;
        obj.GetComponent<ShopBlock>()?.Display(title, -1, -1, price, bg, objSprite, iconPurchase.Length > 0 ? iconPurchase[0] : null, true, (int)typePurchase - 1, false, false);
    }

    /// <summary>What a storage of coin, mana or dark mana lacks up to its maximum; 0 when full or over it.</summary>
    public static int FillAmount(TypePurchase resource)
    {
        var stats = GameManager._instance?.userStatsDataStore?.userStatsData;
        if (stats == null)
        {
            return 0;
        }

        var (max, held) = resource switch
        {
            TypePurchase.Coin => (stats.maxCoin, stats.coin),
            TypePurchase.Mana => (stats.maxMana, stats.mana),
            _ => (stats.maxDarkMana, stats.dark_mana),
        };
        return (int)Math.Clamp((long)max - held, 0, int.MaxValue);
    }

    /// <summary>Buys a storage fill: the crystals go, the resource grows by the amount, never past the room left; both are reported.</summary>
    public void BuyResourceWithCrystal(TypePurchase resourceToBuy, int crystal, int deltaResource)
    {
        var context = GameManager._instance;
        var stats = context?.userStatsDataStore?.userStatsData;
        var notices = SuperMessageManager.instance;
        if (context == null || stats == null)
        {
            return;
        }

        // the card was priced when it was shown; the storage may have filled since: a full one is not
        // sold, a fuller one costs what is left to fill
        var amount = Math.Min(deltaResource, FillAmount(resourceToBuy));
        if (amount <= 0)
        {
            BeginCards();
            return;
        }

        if (amount < deltaResource)
        {
            crystal = context.calculaterManager?.ConvertCrystalToStats(resourceToBuy, amount) ?? crystal;
        }

        if (Crystals(stats) < crystal)
        {
            notices?.DisplayMassage(Text("gs_pu_008"), notices.notifLogo);
            return;
        }

        context.ConvertCrystal(crystal, false);
        var value = string.Empty;
        switch (resourceToBuy)
        {
            case TypePurchase.DarkMana:
                stats.dark_mana += amount;
                value = "buy_darkmana";
                break;
            case TypePurchase.Mana:
                stats.mana += amount;
                value = "buy_mana";
                break;
            case TypePurchase.Coin:
                stats.coin += amount;
                value = "buy_coin";
                break;
        }

        if (context.uiManager is { } hud)
        {
            hud.StartRoutine(hud.GradualSubstractResources(TypePurchase.Crystal));
            hud.StartRoutine(hud.GradualSubstractResources(resourceToBuy));
        }

        if (context.postManager is { } post)
        {
            post.StartRoutine(post.PostUserSpecificStats(resourceToBuy));
            post.StartRoutine(post.PostUserSpecificStats(TypePurchase.Crystal));
        }

        PlatformServices.Analytics.LogEvent("buy_shop", "treasure", value);

        // the storage is full now: its card goes
        BeginCards();
    }

    /// <summary>Asks the in-app purchase service for the crystal pack at this position of the purchase list; its report credits it.</summary>
    public void BuyCrystalPack(int position)
    {
        indexIAPurchase = position;
        if (GameManager._instance?.iAPManager is { } store)
        {
            store.BuyProduct(position);
        }
        else
        {
            Log.Warning("A crystal pack was to be bought, but the scene has no purchase component.");
        }
    }

    /// <summary>
    /// Buys shield <paramref name="indexShopShield"/> of the shop: asked of the server (3011, outside the
    /// request lock) while the crystals cover its price, and paid when the server's answer comes and the
    /// crystals still cover it; the shield's time is the server's.
    /// </summary>
    public void PostShield(string _idShopShield, int indexShopShield)
    {
        var stats = GameManager._instance?.userStatsDataStore?.userStatsData;
        var notices = SuperMessageManager.instance;
        if (stats == null || ShieldOffer(indexShopShield) is not { } shield)
        {
            Log.Warning($"Shield {indexShopShield} is not in the shop list; nothing is bought.");
            return;
        }

        if (_shieldInFlight)
        {
            Log.Info("A shield is being bought already; the second tap waits for it.");
            return;
        }

        if (Crystals(stats) < shield.costprice)
        {
            notices?.DisplayMassage(Text("gs_pu_006"), notices.shopLogo);
            return;
        }

        _shieldInFlight = true;
        RequestBody.Fill("3011", null, ("idshop", _idShopShield));
        RequestBody.PostFilled(text =>
        {
            _shieldInFlight = false;
            if (!IsDestroyed)
            {
                OnShieldAnswer(text, indexShopShield);
            }
        });
    }

    private void OnShieldAnswer(string text, int indexShopShield)
    {
        if (!GameJson.TryFromJson<CallbackDataShield>(text, out var answer) || answer == null)
        {
            Log.Warning("The shield answer could not be read; nothing was bought.");
            return;
        }

        var problem = answer.status switch
        {
            301101 => "gs_pu_081",
            301102 => "gs_pu_082",
            301103 => "gs_pu_083",
            301104 => "gs_pu_084",
            _ => null,
        };
        if (problem != null)
        {
            APIGlobalCall.Instance._InternetProblemDebug(Text(problem));
            return;
        }

        if (answer.status != 200)
        {
            return;
        }

        var context = GameManager._instance;
        var stats = context?.userStatsDataStore?.userStatsData;
        var shield = ShieldOffer(indexShopShield);
        if (context == null || stats == null || shield == null)
        {
            return;
        }

        if (Crystals(stats) < shield.costprice)
        {
            var notices = SuperMessageManager.instance;
            notices?.DisplayMassage(Text("gs_pu_006"), notices.shopLogo);
            Log.Warning("The crystals were spent while the shield was asked for; it is not taken.");
            return;
        }

        var seconds = int.TryParse(answer.data?.remainingCloakTime, NumberStyles.Integer, CultureInfo.InvariantCulture, out var s) ? Math.Max(s, 0) : 0;
        context.ConvertCrystal(shield.costprice, false);
        if (context.uiManager is { } hud)
        {
            hud.StartRoutine(hud.GradualSubstractResources(TypePurchase.Crystal));
            if (hud.iconShield != null)
            {
                hud.iconShield.Sprite = hud.iconShieldOn;
            }
        }

        if (context.postManager is { } post)
        {
            post.StartRoutine(post.PostUserSpecificStats(TypePurchase.Crystal));
        }

        // the countdown ends when the engine's clock reaches the shield time
        stats.remainingCloakTime = (int)Math.Min((long)seconds + (long)Time.Time, int.MaxValue);
        stats.purchasedCloakTime = seconds;
        PlatformServices.Analytics.LogEvent("buy_shop", "shield", shield.shopsname ?? string.Empty);
    }

    /// <summary>Buys treasure package <paramref name="indexItem"/> of the tab shown for crystals; nothing is reported.</summary>
    public void BuyTreasure(int indexItem)
    {
        var context = GameManager._instance;
        var stats = context?.userStatsDataStore?.userStatsData;
        var others = context?.shopListStore?.shopDataClass?.shopdata2;
        var packages = others != null && indexShopBuilding >= 0 && indexShopBuilding < others.Count ? others[indexShopBuilding].detailShopDatas : null;
        if (context == null || stats == null || packages == null || indexItem < 0 || indexItem >= packages.Count)
        {
            return;
        }

        var package = packages[indexItem];
        if (package.id_cost != TypePurchase.Crystal || Crystals(stats) - package.costprice < 0)
        {
            return;
        }

        context.ConvertCrystal(package.costprice, false);
        var hud = context.uiManager;
        hud?.StartRoutine(hud.GradualSubstractResources(TypePurchase.Crystal));
        foreach (var fill in package.datapackage ?? [])
        {
            var kind = fill?.idcurency switch
            {
                DescriptionItem.BuyGold => TypePurchase.Coin,
                DescriptionItem.BuyMana => TypePurchase.Mana,
                DescriptionItem.BuyDarkMana => TypePurchase.DarkMana,
                _ => (TypePurchase?)null,
            };
            switch (kind)
            {
                case TypePurchase.Coin:
                    stats.coin += (int)(package.costqty * (float)stats.maxCoin / 100f);
                    break;
                case TypePurchase.Mana:
                    stats.mana += (int)(package.costqty * (float)stats.maxMana / 100f);
                    break;
                case TypePurchase.DarkMana:
                    stats.dark_mana += (int)(package.costqty * (float)stats.maxDarkMana / 100f);
                    break;
                default:
                    continue;
            }

            hud?.StartRoutine(hud.GradualSubstractResources(kind.Value));
        }
    }

    private DetailShopData2? ShieldOffer(int index)
    {
        var others = GameManager._instance?.shopListStore?.shopDataClass?.shopdata2;
        var shields = others is { Count: > 1 } ? others[1].detailShopDatas : null;
        return shields != null && index >= 0 && index < shields.Count ? shields[index] : null;
    }

    private SceneObject NewCard()
    {
        var card = SceneObject.Instantiate(shopBlockTemplate!, contentParent);
        card.SetActive(true);
        return card;
    }

    // a picture of the shop by its asset name, drawn as one of the game's icons where the game has no picture of that name
    private Sprite? Picture(string path, GameIcon stand)
    {
        var assets = Runtime.Assets;
        if (!assets.Contains(path))
        {
            assets.Register(path, () => assets.Load<Sprite>(GameArt.IconPath(stand))!);
        }

        return assets.Load<Sprite>(path);
    }

    private static int Crystals(UserStatsData stats) =>
        int.TryParse(stats.crystal, NumberStyles.Integer, CultureInfo.InvariantCulture, out var c) ? c : 0;
}
