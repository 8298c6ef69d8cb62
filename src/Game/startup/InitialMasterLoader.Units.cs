using System.Globalization;
using Engine;
using Game.Model;

namespace Game.Startup;

public sealed partial class InitialMasterLoader
{
    /// <summary>The army catalogue in catalogue order, with templates, projectiles and animation controllers.</summary>
    public void SaveDataMasterArmyToEvoSO(List<ArmyDetail> masterDataArmy, List<ArmyMovementAndAttackType> masterDataArmyTemp)
    {
        var units = CatalogueOf(masterDataArmy, masterDataArmyTemp, withCamp: true, "2001");
        armyList.armyList = units;
        var assets = Runtime.Assets;
        PickArmyProjectiles();
        foreach (var unit in units)
        {
            var id = Number(unit.armyId);
            unit.armySceneObject = assets.Load<SceneObject>(ArmyTemplatePath(unit.armyId));
            var upper = ("armyid-" + id).ToUpperInvariant();
            unit.listAnimator = AnimationLevels(unit)
                .Select(l =>
                {
                    var n = Number(l + 1);
                    var path = "4.ARMY/" + upper + "/" + upper + "_LV" + n + "/A" + "armyid-" + id + n;
                    GameAssets.RegisterUnitAnimation(assets, path);
                    return assets.Load<object>(path);
                })
                .ToList();
        }
    }

    /// <summary>
    /// Each unit's projectile (or the unit it fires), chosen from the level the player holds it at.
    /// Runs again once the player's armies are loaded: before that the stock holds only defaults
    /// or an earlier run's levels, which would pick the wrong template.
    /// </summary>
    public void PickArmyProjectiles()
    {
        var units = armyList.armyList ?? new List<ArmyDetail>();
        var stock = userArmyStore.userArmyList;
        var assets = Runtime.Assets;
        for (var p = 0; p < units.Count; p++)
        {
            if (units[p] is { } unit)
            {
                PickArmyProjectile(unit, stock != null && stock.Count > p && stock[p] != null ? stock[p].level : 1, assets);
            }
        }
    }

    /// <summary>
    /// A unit's projectile (or the unit it fires) at a level (1-based): its own projectile when that
    /// level's row shoots one, the default one when its own is not there, else the unit of the first row.
    /// </summary>
    public static void PickArmyProjectile(ArmyDetail unit, int level, AssetRegistry assets)
    {
        ArgumentNullException.ThrowIfNull(unit);
        ArgumentNullException.ThrowIfNull(assets);
        var rows = unit.infoarmydata;
        var row = rows is { Count: > 0 } ? rows[Math.Min(Math.Max(level - 1, 0), rows.Count - 1)] : null;
        if (row?.isuseprojectile == true)
        {
            var own = "CobaStreaming/ProjectileArmy/Projectile-armyid-" + Number(unit.armyId);
            unit.projectileOrArmyGo = assets.Contains(own)
                ? assets.Load<SceneObject>(own)
                : assets.Load<SceneObject>("CobaStreaming/ProjectileArmy/ProjectileDefault");
        }
        else if (rows is { Count: > 0 } && rows[0] != null)
        {
            unit.projectileOrArmyGo = assets.Load<SceneObject>(ArmyTemplatePath(rows[0].armyasprojectileid));
        }
    }

    /// <summary>The potion catalogue in catalogue order, each with its template by name.</summary>
    public void SaveDataMasterPotionToEvoSO(List<ArmyDetail> masterDataArmy, List<ArmyMovementAndAttackType> masterDataArmyTemp)
    {
        var potions = CatalogueOf(masterDataArmy, masterDataArmyTemp, withCamp: true, "2025");
        potionList.armyList = potions;
        foreach (var potion in potions)
        {
            potion.armySceneObject = Runtime.Assets.Load<SceneObject>("Prefabs/Army/Potion/" + potion.armyName);
        }
    }

    /// <summary>The hero list in catalogue order (hero id = position + 1), with templates, portraits and controllers.</summary>
    public void SaveDataMasterHeroesToEvoSO(List<ArmyDetail> masterDataArmy, List<ArmyMovementAndAttackType> masterDataArmyTemp)
    {
        var heroes = CatalogueOf(masterDataArmy, masterDataArmyTemp, withCamp: false, "2022");
        var list = new List<HeroDetail>(heroes.Count);
        heroListSO.heroList = list;
        var assets = Runtime.Assets;
        foreach (var hero in heroes)
        {
            var id = Number(hero.armyId);
            hero.armySceneObject = assets.Load<SceneObject>("Prefabs/Heroes/HeroID-" + id);
            var v = ("HEROID-" + id).ToUpperInvariant();
            var controller = "Heroes/" + v + "/Animation/" + v + "Controller";
            hero.listAnimator = AnimationLevels(hero).Select(_ => assets.Load<object>(controller)).ToList();
            list.Add(new HeroDetail { herodetail = hero, uISprite = assets.Load<Sprite>(GameAssets.HeroPortraitPath(hero.armyId)) });
        }
    }

    /// <summary>Updates the pantheon entries in place from the sorted answer; entries past its end keep theirs.</summary>
    public void SaveDataPantheonTOSO(PantheonDataList pantheonList)
    {
        ArgumentNullException.ThrowIfNull(pantheonList);
        var data = pantheonList.data ?? new List<PantheonData>();
        var entries = pantheonDataSO.pantheonDataList ??= new List<PantheonDataComplete>();
        while (entries.Count < data.Count)
        {
            entries.Add(new PantheonDataComplete { pantheonData = data[entries.Count] });
        }

        for (var p = 0; p < data.Count; p++)
        {
            entries[p] ??= new PantheonDataComplete();
            entries[p].pantheonData = data[p];
        }
    }

    /// <summary>The hero altar's template and first picture for the player's pantheon, once the stats are stored.</summary>
    public void ModifyAltarStructureList()
    {
        var k = SharedUserStats.userStatsData?.idpantheon ?? 0;
        if (k < 1)
        {
            return;
        }

        var pantheons = pantheonDataSO.pantheonDataList;
        var pantheon = pantheons != null && k <= pantheons.Count ? pantheons[k - 1]?.pantheonData : null;
        var structures = structureListStore.structureList;
        var altar = structures is { Count: >= StructureKinds.Altar } ? structures[StructureKinds.Altar - 1] : null;
        if (pantheon == null || altar?.listInfoStructureData == null)
        {
            Log.Warning($"The altar keeps its look: pantheon {k} or the altar type is not in the master data.");
            return;
        }

        var key = ("id" + pantheon.idpantheon).ToLowerInvariant().Replace(' ', '_');
        var type = altar.listInfoStructureData.structuretype;
        var assets = Runtime.Assets;
        if (altar.structureSprites is { Length: > 0 })
        {
            altar.structureSprites[0] = assets.Load<Sprite>(GameAssets.AltarSpritePath(type, key));
        }

        altar.structureObject = assets.Load<SceneObject>(GameAssets.AltarTemplatePath(type, key));
    }

    private static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);

    private static string ArmyTemplatePath(int armyId) => "Prefabs/Army/ArmyPrefab/armyid-" + Number(armyId);

    private static IEnumerable<int> AnimationLevels(ArmyDetail unit) =>
        (unit.infoarmydata ?? new List<InfoArmyData>()).Where(r => r != null).Select(r => r.animator_level).Distinct().Order();

    /// <summary>Converts the kind names at each answer position, then orders the units by catalogue order.</summary>
    private List<ArmyDetail> CatalogueOf(List<ArmyDetail> units, List<ArmyMovementAndAttackType> kinds, bool withCamp, string code)
    {
        ArgumentNullException.ThrowIfNull(units);
        ArgumentNullException.ThrowIfNull(kinds);

        // before any reordering: entry i of the names belongs to unit i of the answer
        for (var i = 0; i < units.Count && i < kinds.Count; i++)
        {
            if (units[i] != null && kinds[i] != null)
            {
                ConvertKinds(units[i], kinds[i], withCamp, code);
            }
        }

        var sorted = WithoutMissing(units, code);
        SortStable(sorted, u => u.no_urut);
        return sorted;
    }

    private void ConvertKinds(ArmyDetail unit, ArmyMovementAndAttackType names, bool withCamp, string code)
    {
        if (names.master_attack != null)
        {
            if (TryMember<ArmyAttackTypeEnum>(names.master_attack, out var attack))
            {
                unit.master_attack = attack;
            }
            else
            {
                // not valid data: the unit keeps the kind it was read with
                Log.Warning($"Request {code}: unit {unit.armyId} has the unknown attack kind '{names.master_attack}'.");
            }
        }

        if (names.master_ability != null)
        {
            if (TryMember<ArmyMovementTypeEnum>(names.master_ability, out var ability))
            {
                unit.master_ability = ability;
            }
            else
            {
                Log.Warning($"Request {code}: unit {unit.armyId} has the unknown movement kind '{names.master_ability}'.");
            }
        }

        if (withCamp && names.master_camp != null && TryMember<ArmyMasterCamp>(names.master_camp, out var camp))
        {
            unit.master_camp = camp;
            switch (camp)
            {
                case ArmyMasterCamp.training_camp or ArmyMasterCamp.potion_lab:
                    unit.isThisNormalOrDark = 0;
                    break;
                case ArmyMasterCamp.dark_training_camp or ArmyMasterCamp.dark_potion_lab:
                    unit.isThisNormalOrDark = 1;
                    break;
            }
        }
    }

    /// <summary>The member with exactly this name; digits or other spellings name none.</summary>
    private static bool TryMember<TEnum>(string name, out TEnum value)
        where TEnum : struct, Enum
    {
        foreach (var member in Enum.GetValues<TEnum>())
        {
            if (string.Equals(member.ToString(), name, StringComparison.Ordinal))
            {
                value = member;
                return true;
            }
        }

        value = default;
        return false;
    }
}
