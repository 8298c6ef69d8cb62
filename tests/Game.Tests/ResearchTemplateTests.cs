/*
 * Drives LaboratoryManager through the end of a research and checks the level in the player's own
 * list and the template on the master entry. The constructor fills the stores on the shared
 * GameManager and registers two templates; each test then adds one unit or potion, creates the
 * laboratory, steps a frame and calls Finish. Armies and potions live in separate stores, so the
 * second test shows that the potion path leaves the template alone.
 */
using Engine;
using Game.Army;
using Game.Core;
using Game.Model;

namespace Game.Tests;

/// <summary>A research that ends leaves the unit's master entry with the battle template of its new level.</summary>
public sealed class ResearchTemplateTests : IDisposable
{
    private readonly GameTestRuntime _t = new();
    private readonly GameManager _context;
    private readonly SceneObject _summoned, _own, _fallback;

    public ResearchTemplateTests()
    {
        // The stores must be in place before Lab() creates the manager. The "own" object is
        // deliberately not registered here, since its absence is what the fallback case tests.
        _context = GameManager.GameManagerInstance;
        _context.userStatsDataStore = new UserStatsStore { userStatsData = new UserStatsData() };
        _context.armyListStore = new ArmyListStore { armyList = new List<ArmyDetail>() };
        _context.userArmyStore = new UserArmyStore { userArmyList = new List<UserArmy>() };
        _context.potionList = new ArmyListStore { armyList = new List<ArmyDetail>() };
        _context.userPotionStore = new UserArmyStore { userArmyList = new List<UserArmy>() };
        (_summoned, _own, _fallback) = (new SceneObject(_t.Runtime, "summoned"), new SceneObject(_t.Runtime, "own"), new SceneObject(_t.Runtime, "fallback"));
        _t.Runtime.Assets.RegisterInstance("Prefabs/Army/ArmyPrefab/armyid-9", _summoned);
        _t.Runtime.Assets.RegisterInstance("CobaStreaming/ProjectileArmy/ProjectileDefault", _fallback);
    }

    public void Dispose() => _t.Dispose();

    // level 1 summons unit 9; level 2 shoots projectiles
    private static ArmyDetail Type(int id) => new()
    {
        armyId = id,
        armyName = "Type" + id,
        infoarmydata = new List<InfoArmyData>
        {
            new() { level = 1, armyasprojectileid = 9 },
            new() { level = 2, isuseprojectile = true },
        },
    };

    private LaboratoryManager Lab() => new SceneObject(_t.Runtime, "Laboratory").AddComponent<LaboratoryManager>();

    /// <summary>
    /// Names the id as the current research in the player's stats, then has the manager resolve
    /// that id before the research is finished.
    /// </summary>
    private void Finish(LaboratoryManager lab, int id)
    {
        _context.userStatsDataStore!.userStatsData!.idArmyCurrentResearch = id;
        _context.userStatsDataStore.userStatsData.researchingCurrentTime = 5;
        lab.ConvertIdResearchToOthers(id);
        lab.FinishResearch();
    }

    [Theory]
    [InlineData(true, "own")]
    [InlineData(false, "fallback")]
    public void An_army_researched_to_a_shooting_level_fires_its_own_projectile_or_the_default_one(bool ownIsThere, string expected)
    {
        if (ownIsThere)
        {
            // The asset path ends in the army id, so only the unit with id 4 can pick this object
            // up.
            _t.Runtime.Assets.RegisterInstance("CobaStreaming/ProjectileArmy/Projectile-armyid-4", _own);
        }

        var unit = Type(4);
        // Starting with the level 1 template proves that finishing replaces it, rather than merely
        // filling an empty field.
        unit.projectileOrArmyGo = _summoned;
        _context.armyListStore!.armyList!.Add(unit);
        _context.userArmyStore!.userArmyList!.Add(new UserArmy { idcharacter = 4, level = 1, max_level = 2 });
        var lab = Lab();
        _t.Runtime.StepFrames(1);

        Finish(lab, 4);
        Assert.Equal(2, _context.userArmyStore.userArmyList[0].level);
        Assert.Equal(expected, unit.projectileOrArmyGo?.Name);
    }

    [Fact]
    public void A_potion_researched_keeps_what_it_had_and_looks_for_no_template()
    {
        // Level 2 of this potion also has isuseprojectile set and the default projectile is
        // registered, so a lookup would leave a non-null template here.
        var potion = Type(101);
        _context.potionList!.armyList!.Add(potion);
        _context.userPotionStore!.userArmyList!.Add(new UserArmy { idcharacter = 101, level = 1, max_level = 2 });
        var lab = Lab();
        _t.Runtime.StepFrames(1);

        Finish(lab, 101);
        Assert.Equal(2, _context.userPotionStore.userArmyList[0].level);
        Assert.Null(potion.projectileOrArmyGo);
    }
}
