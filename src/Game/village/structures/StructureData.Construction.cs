using System.Numerics;
using Engine;
using Game.Combat;
using Game.Core;
using Game.Model;
using Game.Village.Editor;

namespace Game.Village.Structures;

// The start and the end of a construction on the structure itself; completion is local, no request.
public sealed partial class StructureData
{
    /// <summary>The sound of a finished construction.</summary>
    public const string FinishSound = "FinishBuilding";

    /// <summary>The construction bar on the scaffold, while under construction.</summary>
    public BaseContruction? ConstructionBar =>
        setState == State.underConstruction && Owner.ChildCount > 0 ? Owner.GetChild(0).GetComponent<BaseContruction>() : null;

    private UserStructure? Record => GetComponent<StructureComponent>()?.userStructure;

    /// <summary>
    /// Puts a standing structure under construction toward its next level: progress 0, the scaffold
    /// up, its bar timed with the next level's build time. Payment, builders and requests are the
    /// caller's. Null when the structure is not standing, has no record or no further level.
    /// </summary>
    public BaseContruction? BeginConstruction()
    {
        var record = Record;
        var row = GameManager._instance?.structureListStore?.structureList.LevelRow(record?.idbuildings ?? 0, record?.structure_level ?? -1);
        if (record == null || row == null || setState != State.standby)
        {
            return null;
        }

        record.progress = 0f;
        setState = State.underConstruction;
        SpawnConstruction();
        if (ConstructionBar is not { } bar)
        {
            return null;
        }

        bar.buildTime = row.time_to_build;
        bar.progress = 0f;
        bar.time = 0f;
        return bar;
    }

    /// <summary>
    /// Ends the running construction: level + 1, the builder back and everything that follows the
    /// level. A construction ends once: false, and nothing done, when none is running (standing
    /// with its record at 100). A wall of a confirmed row runs from its record below 100.
    /// </summary>
    public bool DoneConstruction()
    {
        var gm = GameManager._instance;
        var record = Record;
        if (gm == null || record == null || (setState != State.underConstruction && record.progress >= 100f))
        {
            return false;
        }

        var obstacle = Owner.Tag == VillageLayers.ObstacleTag;
        var editor = gm.controllerManager;
        // the selection's data outlives the selection: only a structure still selected counts
        var selected = IsSelectedIn(editor);
        var master = gm.structureListStore?.structureList;
        var mine = GetComponent<MiningScript>();

        MusicManager.instance?.PlaySound(FinishSound, false);
        if (mine != null)
        {
            mine.Enabled = true;
            gm.miningManager?.SaveMiningProgressTemp(mine.setMiningType, record);
        }

        record.structure_level += 1;
        record.progress = 100f;
        var level = record.structure_level;
        var row = master.LevelRow(record.idbuildings, level - 1);
        if (selected && animationColorRoutine != null)
        {
            StopRoutine(animationColorRoutine);
            animationColorRoutine = null;
        }

        SetDoneEffect();
        if (!obstacle)
        {
            ChangeSpriteStructure();
        }

        if (selected)
        {
            animationColorRoutine = StartRoutine(SetColorAnim());
        }

        gm.initialDataLoader?.SetTowerComponent(Owner);
        if (selected && editor!.selectedWalls.Count == 0)
        {
            editor.ChooseSelectorButton(this);
            editor.SetActiveArrowMove();
            if (GetComponent<TowerFieldOfView>() is { rangeLine: { } range })
            {
                range.Enabled = true;
            }
        }

        if (!obstacle && row != null)
        {
            record.internal_unit_hit_points = row.hit_points;
            var counters = gm.userStatsDataStore?.structureCounters;
            var k = record.idbuildings - 1;
            if (counters != null && k >= 0 && k < counters.Count && counters[k].structureDataLevelAndMap is { } levels
                && record.userStuctureSpecificId >= 0 && record.userStuctureSpecificId < levels.Count)
            {
                levels[record.userStuctureSpecificId].level += 1;
            }

            gm.calculaterManager.CalculateUserStorageProductionRate(k);
            gm.SetMainingBuilding(row, Owner);
        }

        if (level == 1)
        {
            RegisterNewStructure(gm, record);
        }

        var stats = gm.userStatsDataStore?.userStatsData;
        if (record.idbuildings == StructureKinds.Castle && gm.initialDataLoader is { } loader)
        {
            loader.LoadUnlockBuildingData();
            loader.LoadCastleRequirement();
            loader.ComparingCastleUnlock();
        }

        // a hut brings its builder when it is first built, not with each upgrade; the builders are
        // counted again from the records, as the loader counts a hut found under construction already
        var newHut = record.idbuildings == StructureKinds.BuilderHut && level == 1;

        if (record.idbuildings == StructureKinds.ClanHouse && gm.uiPanelClan is { isClanActive: true })
        {
            gm.uiPanelClanHouse?.bt_clanHouse?.Owner.SetActive(true);
        }

        if (!obstacle && row != null)
        {
            gm.calculaterManager.CalculateUserExp(row.xp_award);
            gm.achievementManager?.StructureFinished(record.idbuildings);
        }

        if (newHut && gm.initialDataLoader is { } counter)
        {
            counter.CalculateUserBuilderHut();
        }
        else if (stats != null && stats.occupiedBuilderHut < stats.maxBuiderHut)
        {
            stats.occupiedBuilderHut += 1;
        }

        gm.uiManager?.InitialUIStatsPlayer();
        if (gm.currentTutorial <= 11)
        {
            gm.CheckTutorial(false);
            gm.TutorialDoneBuild();
            if (record.idbuildings == StructureKinds.Castle && level == 2)
            {
                gm.EndTutorial("1");
            }
        }
        else
        {
            gm.TutorialTaskList(record.structureName);
            if (gm.isTutorial)
            {
                editor?.UnselectStructure();
            }
        }

        if (GetComponent<StructureComponent>() is { } component)
        {
            gm.npcManager?.InstantiateBuilderAfterConstruction(component);
            gm.heroNPCManager?.InstantiateHeroAfterConstruction(component);
        }

        if (builderDobbit != null)
        {
            builderDobbit.targetBaseConstruction = null;
        }

        if (record.idbuildings is StructureKinds.DarkManaMine or StructureKinds.DarkManaStorage)
        {
            GameManager.uiDarkMana?.SetActive(true);
            gm.uiDarkManaShop?.SetActive(true);
        }

        gm.structureManager?.ScanCastleRequirement();
        if (IsSelectedIn(editor) && !PanelOpen(gm, PanelSlot.BuildingMenu) && !PanelOpen(gm, PanelSlot.CrystalOffer))
        {
            NewCameraController.frezeCameraController = false;
            editor!.prohibitedToSelect = true;
            gm.uiManager?.ActiveButtonSelector(true);
        }

        return true;
    }

    /// <summary>Brings back the structure's look at its record's level, in place of the scaffold, with a bounce.</summary>
    public void ChangeSpriteStructure()
    {
        if (Owner.Tag != VillageLayers.ObstacleTag && Record is { } record)
        {
            var sprite = LevelSprite(record);
            if (setState == State.underConstruction && Owner.ChildCount > 1)
            {
                var look = Owner.GetChild(Owner.ChildCount - 1);
                SetSprite(look, sprite);
                var scaffold = Owner.GetChild(0);
                scaffold.SetActive(false);
                scaffold.Destroy();
                look.SetAsFirstSibling();
                setState = State.standby;
                look.SetActive(true);
            }
            else if (Owner.ChildCount > 0)
            {
                SetSprite(Owner.GetChild(0), sprite);
            }
        }

        if (Owner.ChildCount > 0)
        {
            SetAnimationObj(Owner.GetChild(0));
            InitialScaleAnimation();
        }
    }

    /// <summary>The completion burst, under the structure, grown with its footprint.</summary>
    public void SetDoneEffect()
    {
        if (GameManager._instance?.doneParticleEffect is not { } template)
        {
            return;
        }

        var burst = SceneObject.Instantiate(template, Transform.Position - new Vector3(0, 4f, 0), template.Transform.Rotation);
        burst.Transform.LocalScale *= dimension + 1;
    }

    // a new structure becomes a producer and a storage of what its first row holds
    private static void RegisterNewStructure(GameManager gm, UserStructure record)
    {
        var k = record.idbuildings - 1;
        var row = gm.structureListStore?.structureList.LevelRow(record.idbuildings, 0);
        if (row != null)
        {
            foreach (var type in MineResource.All)
            {
                if (MineResource.Rate(row, type) > 0)
                {
                    gm.miningManager?.SaveMiningProgressTemp(type, record);
                }
            }
        }

        gm.initialDataLoader?.SeparatedUserMining(gm.indexMap, k, 0, record);
        gm.structureStorageManager?.AddUserStorage(gm.indexMap, k, 0, record);
    }

    private static bool PanelOpen(GameManager gm, int slot) =>
        gm.uiManager?.panelsMainGameGo is { } panels && slot < panels.Length && panels[slot] is { IsDestroyed: false, ActiveSelf: true };

    private static Sprite? LevelSprite(UserStructure record)
    {
        var sprites = GameManager._instance?.structureListStore?.structureList is { } master && record.idbuildings >= 1 && record.idbuildings <= master.Count
            ? master[record.idbuildings - 1].structureSprites
            : null;
        var level = record.structure_level;
        return sprites != null && level >= 1 && level <= sprites.Length ? sprites[level - 1] : null;
    }

    private static void SetSprite(SceneObject look, Sprite? sprite)
    {
        if (sprite != null && look.GetComponent<SpriteRenderer>() is { } renderer)
        {
            renderer.Sprite = sprite;
        }
    }
}
