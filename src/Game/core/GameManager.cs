using System.Globalization;
using Engine;
using Game.Model;
using Game.Net;
using Game.Village.Structures;

namespace Game.Core;

/// <summary>
/// The scene context of the main scene: holds the managers, panels and data stores, the game and
/// map states and the shown map. Other code reaches it through <see cref="_instance"/>.
/// </summary>
public sealed partial class GameManager : Component
{
    public static GameManager? _instance;

    public PostManager? postManager;
    public UIManager? uiManager;
    public ShopManager? shopManager;
    public UserStatsStore? userStatsDataStore;
    public IAPShopData? iapShopData;

    /// <summary>The one context; a new one is made when none exists.</summary>
    public static GameManager GameManagerInstance
    {
        get
        {
            if (_instance == null || _instance.IsDestroyed)
            {
                // set at once: inside a scene being built the creation step runs only when the build ends
                _instance = new SceneObject("GameManager").AddComponent<GameManager>();
            }

            return _instance!;
        }
    }

    protected override void OnCreate()
    {
        _instance = this;
    }

    protected override void OnDestroyed()
    {
        if (_instance == this)
        {
            _instance = null;
        }
    }

    /// <summary>Adds to or takes from the crystal count, which the stats keep as decimal text; callers check affordability first.</summary>
    public void ConvertCrystal(int itemPrice, bool isPlus)
    {
        var stats = _instance?.userStatsDataStore?.userStatsData;
        if (stats == null)
        {
            return;
        }

        if (!int.TryParse(stats.crystal, NumberStyles.Integer, CultureInfo.InvariantCulture, out var crystals))
        {
            Log.Warning($"The crystal count '{stats.crystal}' is not a whole number; counting it as 0.");
            crystals = 0;
        }

        crystals = isPlus ? crystals + itemPrice : crystals - itemPrice;
        stats.crystal = crystals.ToString(CultureInfo.InvariantCulture);
    }
}
