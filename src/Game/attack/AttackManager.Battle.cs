using System.Collections;
using System.Numerics;
using Engine;
using Game.Art;
using Game.Combat;
using Game.Core;
using Game.Model;
using Game.Village.Editor;

namespace Game.Attack;

/// <summary>
/// The battle controller: a tap on an enemy map arms a battle on it, the clock runs 30 seconds of
/// preparation and 180 of battle, one of four ends closes it once, and the way leads back to the
/// enemy's world map or home.
/// </summary>
public sealed partial class AttackManager : Component
{
    public const float DefaultStartsIn = 30f;
    public const float DefaultEndsIn = 180f;

    public AttackUI? attackUI;
    public NewArmySpawner? newArmySpawner;

    /// <summary>Every unit deployed in this battle, alive or dead, for the clean-up.</summary>
    public List<SceneObject> armyGoList = new();

    public List<SceneObject> listSpawnedContent = new();
    public Transform? projectileParent;

    public float counterBattleStartsInInit = DefaultStartsIn;
    public float counterBattleEndsInInit = DefaultEndsIn;
    public float counterBattleStartsIn;
    public float counterBattleEndsIn;
    public float counterReplayGlobal;
    public float _timeElapseBattle;
    public bool isBattleInitiated;
    public bool isBattleEnded;
    public bool isInBattle;

    /// <summary>The enemy village map being attacked.</summary>
    public int indexMapTerserang;

    public bool tempIsSurrunder;
    public bool isBattleWin;
    public PVPData? pvpData;
    public bool isPlay;

    /// <summary>Seconds away at the last return.</summary>
    public float selisih;

    /// <summary>Battles whose result was shown since the scene started; each battle's exactly once.</summary>
    public int resultsShown;

    /// <summary>The battle running on the enemy map, or none.</summary>
    public BattleField? battleField;

    // the window's frames run the battle at one fixed step
    private BattleStepper? _stepper;

    // which battle a pending end belongs to, and whether this one's end already ran
    private int _battleSerial;
    private bool _resultDone;
    private TimeSpan? _awayAt;

    private static GameManager? Context => GameManager._instance;

    protected override void OnStart()
    {
        findMatchCost = DefaultFindMatchCost;
        isPlay = true;
    }

    /// <summary>A tap on the enemy's map icon: the first selects it, the second arms the battle on it.</summary>
    public void ClickMap(int mapId)
    {
        var gm = Context;
        if (gm == null || gm.gameState == GameManager.GameState.isVisitFriend)
        {
            return;
        }

        var ui = attackUI;
        if (ui != null)
        {
            ui.collectedGoldTemp = ui.collectedManaTemp = ui.collectedDarkManaTemp = 0;
            ui.collectedCoinResult = ui.collectedManaResult = ui.collectedDarkManaResult = 0;
            ShowEnemyLoot(mapId);
        }

        if (gm.isTutorial && ((mapId == 0 && gm.currentTutorial is >= 12 and <= 20) || (mapId != 0 && gm.currentTutorial == 20)))
        {
            return;
        }

        if (gm.gameState == GameManager.GameState.isWorldMap)
        {
            gm.constructionManager?.ClearListWhenAttack();
            return;
        }

        var available = isCommitedToAttack ? newArmySpawner?.totalArmyAndHeroInStash ?? 0 : gm.userStatsDataStore?.userStatsData?.currentArmyPopulation ?? 0;
        if (available < 1)
        {
            Notice("attack_007", SuperMessageManager.instance?.trainArmyLogo);
            gm.constructionManager?.ClearListWhenAttack();
            return;
        }

        var icon = mapId >= 0 && mapId < mapIconsGo.Length ? mapIconsGo[mapId] : null;
        if (gm.mapState == GameManager.MapState.isMultipleMap)
        {
            if (selectedMapGo != icon || icon == null)
            {
                ui?.raidTransf?.Owner.SetActive(true);
                selectedMapGo = icon;
                return;
            }

            if (!EnemyOwns(mapId))
            {
                selectedMapGo = null;
                ui?.raidTransf?.Owner.SetActive(false);
                if (urutanSerangan == 0)
                {
                    ColourOwnedIcons(Color.White);
                }

                return;
            }

            // the maps that may be taken next come up white, the one beside the last battle dims
            if (mapId != 0 && urutanSerangan <= 5)
            {
                ColourOwnedIcons(Color.White);
            }

            if (urutanSerangan <= 5 && indexMapTerserang + 4 is var beside && beside >= 0 && beside < mapIconsGo.Length)
            {
                Colour(mapIconsGo[beside], Grey);
            }
        }

        ArmBattle(gm, mapId);
    }

    private void ArmBattle(GameManager gm, int mapId)
    {
        var ui = attackUI;
        var me = gm.userStatsDataStore?.userStatsData;
        var entry = pvpData?.data is { Count: > 0 } list ? list[0] : null;
        var logs = LogList(gm);
        if (!isCommitedToAttack)
        {
            ChooseBattleSeed(entry);
        }

        if (gm.gameState == GameManager.GameState.isPVP && !isCommitedToAttack && entry != null)
        {
            logs.Insert(0, new AttackAndDefenseLog
            {
                iduser_pvp = entry.iduser_pvp,
                user_level = entry.userDataEnemy?.levelplayer ?? 0,
                username = entry.userDataEnemy?.username,
                data_log = new DataLog { userStructureBuilding = entry.userStructurEnemy, battle_seed = battleSeed },
                attack_offer_id = entry.attack_offer_id,
            });
            if (ui != null && me != null)
            {
                ui.initialUserGold = me.coin;
                ui.initialUserMana = me.mana;
                ui.initialUserDarkMana = me.dark_mana;
                ui.initialUserCrystal = me.crystal;
            }
        }

        // armed; the village the last result showed goes first
        DropVillageLeftOnResult();
        var parents = gm.initialDataLoader?.parentBuildings;
        if (parents != null && gm.indexMap >= 0 && gm.indexMap < parents.Length)
        {
            parents[gm.indexMap]?.Owner.SetActive(false);
        }

        counterBattleEndsIn = counterBattleEndsInInit;
        counterReplayGlobal = 0;
        isBattleEnded = false;
        isBattleInitiated = false;
        isInBattle = true;
        counterBattleStartsIn = counterBattleStartsInInit;
        indexMapTerserang = mapId;
        _battleSerial++;
        _resultDone = false;

        gm.uiManager?.CloseAllPanelsMainGame();
        gm.uiManager?.SetActivePanelMainGameGo(false);
        battleUI?.SetActive(true);
        ui?.SetVisitFriendUI(false);
        ui?.attackResultPanel?.SetActive(false);
        BuildBattleField(gm);
        gm.initialDataLoader?.SpawnUserStructureData(mapId, gm.enemyStructureListStore);
        ToBattleView(gm);
        gm.pantheonFlagManager?.ShowFlag();
        newArmySpawner?.InstantiateArmyInPanel();
        if (battleField != null && newArmySpawner != null)
        {
            battleField.totalArmyAndHeroStillAlive = newArmySpawner.totalArmyAndHeroStillAlive;
        }

        selectedMapGo = null;
        StartRoutine(gm.TranslationAnimation());
        NewCameraController.frezeCameraController = false;
        urutanSerangan = mapId + 1;
        SetStakes(gm, entry, logs);
        ui?.Init();
        ShowPurse(me);

        if (gm.gameState == GameManager.GameState.isPVP && logs.Count > 0 && logs[0].data_log is { } log)
        {
            (log.list_map_sequence ??= new List<int>()).Add(mapId);
            (log.list_replay ??= new List<ListReplay>()).Add(new ListReplay { map_id = mapId, userStatsDataSelfBefore = me });
            log.userStatsDataEnemyBefore = enemyStatsDataStore?.userStatsData;
        }

        PrepareStructures(gm);
        if (battleField != null)
        {
            // armed now rather than on their first battle frame, so the view knows every defense
            DefenseShots.Of(battleField).Arm();
        }

        isCommitedToAttack = true;
        if (newArmySpawner != null)
        {
            newArmySpawner.isStructureReady = true;
        }

        if (gm.currentTutorial >= 12)
        {
            gm.CheckTutorial(false);
        }

        gm.constructionManager?.ClearListWhenAttack();
    }

    // the battle's ground: the village grid's cells, finer for the paths, and the fixed step in the window
    private void BuildBattleField(GameManager gm)
    {
        var parent = gm.initialDataLoader?.parentBuildingBattle?.Owner;
        var obj = new SceneObject(Runtime, "BattleField", parent);
        var field = obj.AddComponent<BattleField>();
        field.structureListStore = gm.structureListStore;
        field.armyListStore = gm.armyListStore;
        field.heroListStore = new ArmyListStore { armyList = gm.heroListSO?.heroList?.Select(h => h?.herodetail ?? new ArmyDetail()).ToList() };
        field.structureManager = gm.structureManager;
        field.potionListStore = gm.potionList;
        var seed = BattleSeeds.ForMap(battleSeed, indexMapTerserang);
        Log.Info($"Battle on map {indexMapTerserang}: battle seed {battleSeed}, its seed {seed:x16}.");
        field.Prepare(Ground(gm), seed);

        // the window's clock and its player end the battle
        field.longestBattle = float.MaxValue;
        field.endsByRules = false;
        field.structureDied = id => attackUI?.UpdateDestroyedPercentage(id);
        field.lootMoved = PayLoot;
        field.unitDied = OnArmyDead;
        field.effectParent = projectileParent?.Owner;
        BattleViews.Attach(obj, field);
        field.deployer = obj.AddComponent<BattleDeployer>();
        field.deployer.battle = field;
        if (PantheonHeroes.HeroOf(enemyStatsDataStore?.userStatsData?.idpantheon ?? 0) is > 0 and var altarHero)
        {
            DefenseShots.Of(field).altarHeroId = altarHero;
        }

        battleField = field;
        armyGoList = new List<SceneObject>();
        _stepper = new BattleStepper(Runtime, field);
        var stepper = _stepper;
        WatchBattleHash(field, stepper);
        Runtime.FrameDriver = seconds => stepper.Advance(seconds);
    }

    // the battle stands on the village's own grid
    private static BattleGrid Ground(GameManager gm) => gm.mapCreator is { dividerX: > 0 } grid ? grid.BattleGrid : BattleGrid.Village;

    // every enemy structure gets its battle state
    private void PrepareStructures(GameManager gm) => battleField?.InitStructures();

    /// <summary>
    /// Puts one unit or hero on the ground of the battle with its next frame; returns the battle second
    /// it is stamped with, which its record keeps, or none without a battle.
    /// </summary>
    public float? DeployUnit(int nomorUrut, int level, Vector3 point, bool hero)
    {
        // a hero walks and faces by its own frame step, with hero stats
        return battleField?.deployer?.Enqueue(nomorUrut, level, point, hero).time;
    }

    /// <summary>A unit or hero died: the last one ends the battle a second later.</summary>
    public void OnArmyDead()
    {
        if (newArmySpawner == null)
        {
            return;
        }

        newArmySpawner.totalArmyAndHeroStillAlive--;
        if (newArmySpawner.totalArmyAndHeroStillAlive <= 0 && !isBattleEnded && isInBattle)
        {
            StartRoutine(EndBattleWithWaitEnumerator(1f));
        }
    }

    /// <summary>No unit may stand on a structure, the ring of cells round it, or off the village's grid.</summary>
    public bool IsNoDeployZone(Vector3 point)
    {
        var gm = Context;
        if (gm?.mapCreator is not { dividerX: > 0, dividerZ: > 0 })
        {
            return false;
        }

        var ground = Ground(gm);
        var (cx, cz) = ground.CellOf(point);
        if (!ground.IsInside(cx, cz))
        {
            return true;
        }

        var master = gm.structureListStore?.structureList;
        foreach (var s in EnemyMap(indexMapTerserang))
        {
            var k = s.idbuildings - 1;
            var info = master != null && k >= 0 && k < master.Count ? master[k]?.listInfoStructureData : null;
            if (info == null || info.structuretype == StructureType.Decoration || s.posisi_grid.Length < 2)
            {
                continue;
            }

            // the footprint as the battle places it, and one cell round it
            var side = Math.Max(1, info.grass);
            var (x, z) = BattleGrid.LowerCell(s.posisi_grid[0], s.posisi_grid[1], side);
            if (cx >= x - 1 && cx <= x + side && cz >= z - 1 && cz <= z + side)
            {
                return true;
            }
        }

        return false;
    }

    protected override void OnUpdate()
    {
        var gm = Context;
        if (gm == null || gm.gameState is GameManager.GameState.isWorldMap or GameManager.GameState.isVisitFriend)
        {
            return;
        }

        if (isInBattle)
        {
            if (Input.GetMouseButtonDown(MouseButton.Left) && Runtime.Ui.IsPointerOverUi)
            {
                NewCameraController.frezeCameraController = true;
            }
            else if (Input.GetMouseButtonUp(MouseButton.Left) && !(gm.uiManager?.PanelAt(PanelSlot.EndBattle)?.ActiveSelf ?? false))
            {
                NewCameraController.frezeCameraController = false;
            }
        }

        if (gm.currentTutorial == 2 || battleUI is not { ActiveInHierarchy: true } || !isInBattle)
        {
            return;
        }

        counterReplayGlobal += Time.DeltaTime;
        ClockStep(Time.DeltaTime);
    }

    /// <summary>One step of the two-phase clock: preparation, then the battle, whose end starts the last second.</summary>
    public void ClockStep(float dt)
    {
        var ui = attackUI;
        SetActive(ui?.battleCounter, true);
        SetActive(ui?.battleStartsInTx, !isBattleInitiated);
        SetActive(ui?.battleEndsInTx, isBattleInitiated);
        if (!isBattleInitiated)
        {
            if (counterBattleStartsIn <= 0)
            {
                isBattleInitiated = true;
            }
            else
            {
                counterBattleStartsIn -= dt;
                WriteCounter(counterBattleStartsIn);
            }

            return;
        }

        if (counterBattleEndsIn <= 0)
        {
            if (!isBattleEnded)
            {
                StartRoutine(EndBattleWithWaitEnumerator(1f));
            }
        }
        else
        {
            counterBattleEndsIn -= dt;
            WriteCounter(counterBattleEndsIn);
        }
    }

    /// <summary>Marks the battle ended at once, then ends it after the wait in game time.</summary>
    public IEnumerator EndBattleWithWaitEnumerator(float waitTime)
    {
        var serial = _battleSerial;
        isBattleEnded = true;
        yield return Wait.Seconds(waitTime);

        // a surrender during the wait, or a new battle since, already ended this one
        if (serial == _battleSerial && !_resultDone)
        {
            EndBattle(false);
        }
    }

    partial void OnEndBattle(bool isSurrunder)
    {
        if (!isInBattle && isCommitedToAttack && Context?.gameState == GameManager.GameState.isPVP)
        {
            // between maps: the attack ends here and is summed up without a map result
            attackUI?.CalculateResultAfterBattle(isSurrunder);
            return;
        }

        if (!isInBattle || _resultDone)
        {
            return;
        }

        _timeElapseBattle = counterBattleEndsInInit - counterBattleEndsIn;
        counterReplayGlobal = 0;
        counterBattleStartsIn = counterBattleStartsInInit;
        counterBattleEndsIn = counterBattleEndsInInit;
        Context?.constructionManager?.UpdateTimePassedAfterAttack(_timeElapseBattle);
        EndBattleAsync(isSurrunder);
    }

    /// <summary>The clean-up of an end: the enemy village, the units and shots go, then the result.</summary>
    public void EndBattleAsync(bool isSurrender)
    {
        if (_resultDone)
        {
            return;
        }

        _resultDone = true;
        var gm = Context;

        // the end-battle question put the attacked map aside while it asked; a surrender is on that map
        if (Runtime.Time.TimeScale == 0f)
        {
            gm?.uiManager?.ClosePopUpConfirmEndBattle();
        }

        var endPending = isBattleEnded;
        tempIsSurrunder = isSurrender;
        if (isSurrender && endPending)
        {
            gm?.uiManager?.CloseWorldMap();
        }

        EndTheBattleField();
        GameManager.isEndBattle = true;
        Runtime.Time.TimeScale = 1f;
        gm?.uiManager?.ClosePopUpConfirmEndBattle();
        newArmySpawner?.ClearSelection();
        attackUI?.attackResultPanel?.SetActive(true);

        // the battle is over: no ending it again, nothing left to put down, no clock or stakes left to show
        attackUI?.endButtonObj?.SetActive(false);
        attackUI?.panelArmyList?.SetActive(false);
        attackUI?.middleTopPanel?.SetActive(false);

        // the village, ruins and standing structures alike, stays behind the result until it is left
        var registry = gm?.structureManager;
        if (registry != null)
        {
            foreach (var s in registry.listEnemyStructureComponent.Concat(registry.listEnemyWallStructureComp))
            {
                LeaveOnResult(s);
            }

            registry.listEnemyStructureComponent.Clear();
            registry.listEnemyWallStructureComp.Clear();
        }

        foreach (var unit in battleField?.armyGoList ?? armyGoList)
        {
            if (!unit.IsDestroyed)
            {
                unit.Destroy();
            }
        }

        armyGoList.Clear();
        foreach (var shot in battleField?.projectileGoList ?? new List<SceneObject>())
        {
            if (!shot.IsDestroyed)
            {
                shot.Destroy();
            }
        }

        DestroyChildren(projectileParent?.Owner);
        DestroyChildren(attackUI?.uiHeroParent?.Owner);
        DestroyChildren(gm?.initialDataLoader?.parentBuildingBattle?.Owner, _leftOnResult);
        DestroyChildren(newArmySpawner?.armyParentTransf?.Owner);
        battleField = null;
        Runtime.FrameDriver = null;
        _stepper = null;
        WriteBattleHashes();
        _hashLog = null;
        listSpawnedContent = new List<SceneObject>();
        CalculateResultAfterBattle(isSurrender);
    }

    /// <summary>The attack's battle seed: the offer's, or one picked here when the server gave none.</summary>
    public int battleSeed;

    /// <summary>How the last battle ended, as the window showed it; a replay of its record ends the same.</summary>
    public BattleResult? lastBattleEnd;

    // one seed for the attack, from the offer when it has one
    private void ChooseBattleSeed(PVPDataList? entry)
    {
        if (entry is { battle_seed: >= 0 } offered)
        {
            battleSeed = offered.battle_seed;
            Log.Info($"The attack's battle seed {battleSeed} comes with offer {offered.attack_offer_id}.");
            return;
        }

        battleSeed = (int)(Runtime.Random.NextUInt64() % ((ulong)BattleSeeds.MaxBattleSeed + 1));
        Log.Info($"The attack's battle seed {battleSeed} was picked here: the server gave none.");
    }

    // the battle stops where the window ended it: its state is logged and its end recorded with the map's replay
    private void EndTheBattleField()
    {
        if (battleField is not { } field)
        {
            return;
        }

        var ui = attackUI;
        var percentage = ui?.resultPercentage ?? field.share.resultPercentage;
        var end = new BattleResult(
            BattleStateHash.Of(field),
            field.battleTime,
            field.battleFrames,
            (int)percentage,
            AttackUI.ResultStars(percentage),
            ui?.collectedCoinResult ?? field.lootCoin,
            ui?.collectedManaResult ?? field.lootMana,
            ui?.collectedDarkManaResult ?? field.lootDarkMana);
        lastBattleEnd = end;
        Log.Info($"Battle end on map {indexMapTerserang}: {end}.");
        if (Context?.gameState == GameManager.GameState.isPVP && LogList(Context) is { Count: > 0 } logs && logs[0].data_log?.list_replay is { Count: > 0 } replays)
        {
            replays[^1].battle_end_time = field.battleTime;
        }

        field.EndNow();
    }

    // the result screen and the reports after it
    private void CalculateResultAfterBattle(bool isSurrender)
    {
        if (attackUI != null)
        {
            attackUI.CalculateResultAfterBattle(isSurrender);
            return;
        }

        resultsShown++;
        isBattleInitiated = false;
        isInBattle = false;
        isBattleEnded = true;
    }

    /// <summary>Leaves the result: on to the enemy's next map after a win with units left, else home.</summary>
    public void EndBattle2()
    {
        var gm = Context;
        if (gm == null)
        {
            return;
        }

        gm.mapCreator?.SetBGMap(gm.indexMap);
        gm.CheckTutorial(false);
        GameManager.isEndBattle = false;
        foreach (var spawned in listSpawnedContent)
        {
            spawned.Destroy();
        }

        listSpawnedContent.Clear();
        attackUI?.attackResultPanel?.SetActive(false);
        DropVillageLeftOnResult();
        var onward = AttackGoesOn(isBattleWin, tempIsSurrunder);
        if (isBattleWin)
        {
            ChangeColorMapIcon();
            NewCameraController.frezeCameraController = onward;
            if (worldMapPanel != null)
            {
                worldMapPanel.SetActive(onward);
            }

            attackUI?.findNextGo?.SetActive(false);
        }
        else
        {
            attackUI?.findNextGo?.SetActive(true);
        }

        if (onward)
        {
            MusicManager.instance?.PlaySound(GameSounds.FindMatch, true);
        }
        else
        {
            GoHome(gm);
        }

        isBattleWin = false;
        if (gm.gameState is not (GameManager.GameState.isPVP or GameManager.GameState.isReplay))
        {
            gm.TriggerBigMapTutorial();
        }
    }

    private void GoHome(GameManager gm)
    {
        gm.gameState = GameManager.GameState.isWorldMap;
        MusicManager.instance?.PlaySound(GameSounds.HomeBase, true);
        var parents = gm.initialDataLoader?.parentBuildings;
        if (parents != null && gm.indexMap >= 0 && gm.indexMap < parents.Length)
        {
            parents[gm.indexMap]?.Owner.SetActive(true);
        }

        gm.mapCreator?.SetBGMap(gm.indexMap);
        gm.initialDataLoader?.CalculateUserBuilderHut();
        ToVillageView(gm);
        gm.pantheonFlagManager?.ShowFlag();
        indexMapTerserang = 0;
        urutanSerangan = 0;
        if (gm.userHeroSO?.userHeroList is { } heroes && heroes.character is { } list)
        {
            var k = heroes.idpantheon - 1;
            if (k >= 0 && k < list.Count)
            {
                list[k].qty = 1;
            }
        }

        worldMapPanel?.SetActive(false);
        battleUI?.SetActive(false);
        gm.uiManager?.CloseAllPanelsMainGame();
        gm.uiManager?.SetActivePanelMainGameGo(true);
        gm.uiManager?.InitialUIStatsPlayer();
    }

    // time away counts on the forward-only clock, so a changed device clock neither adds nor takes seconds
    protected override void OnAwayChanged(bool away)
    {
        var now = Runtime.MonotonicElapsed();
        if (away || !isPlay || _awayAt == null)
        {
            _awayAt = now;
            return;
        }

        selisih = (float)(now - _awayAt.Value).TotalSeconds;
        _awayAt = null;
        TimeAway(selisih);
    }

    /// <summary>Takes seconds spent away off the clock: preparation first, the rest off the battle.</summary>
    public void TimeAway(float seconds)
    {
        counterBattleStartsIn -= seconds;
        if (isBattleInitiated)
        {
            counterBattleEndsIn -= seconds;
        }
        else if (counterBattleStartsIn <= 0)
        {
            counterBattleEndsIn += counterBattleStartsIn;
        }
    }

    private void SetStakes(GameManager gm, PVPDataList? entry, List<AttackAndDefenseLog> logs)
    {
        var ui = attackUI;
        if (ui == null)
        {
            return;
        }

        ui.trophyWinGo?.SetActive(true);
        ui.trophyDefeatGo?.SetActive(true);
        var enemy = enemyStatsDataStore?.userStatsData;
        AttackUI.SetText(ui.enemyName, enemy?.username ?? string.Empty);
        var quest = gm.gameState == GameManager.GameState.isQuest;
        AttackUI.SetText(ui.enemyLevel, quest ? string.Empty : Plain(enemy?.levelplayer ?? 0));

        // the opponent's trophies under its name, where a visit shows a friend's; a quest village has none
        ui.thropyFriendObj?.SetActive(!quest);
        AttackUI.SetText(ui.thropyFriendObj is { ChildCount: > 2 } trophy ? trophy.GetChild(2).GetComponent<UiText>() : null, Plain(enemy?.trophy ?? 0));
        if (gm.isTutorial || quest)
        {
            ui.deltaTrophy = 0;
            ui.userTrophyWinInt = 0;
            ui.userTrophyDefeatInt = 0;
            AttackUI.SetText(ui.enemyTrophyWinTx, "0");
            AttackUI.SetText(ui.enemyTrophyDefeatTx, "0");
            ui.trophyWinGo?.SetActive(false);
            ui.trophyDefeatGo?.SetActive(false);
            return;
        }

        ui.deltaTrophy = Math.Abs((gm.userStatsDataStore?.userStatsData?.trophy ?? 0) - (enemy?.trophy ?? 0));
        var (win, loss) = AttackUI.TrophyStakes(ui.deltaTrophy);
        ui.userTrophyWinInt = win;
        ui.userTrophyDefeatInt = loss;
        AttackUI.SetText(ui.enemyTrophyWinTx, AttackUI.Signed(ui.TrophiesBooked(won: true)));
        AttackUI.SetText(ui.enemyTrophyDefeatTx, AttackUI.Signed(ui.TrophiesBooked(won: false)));
        if (gm.gameState == GameManager.GameState.isPVP && entry != null && logs.Count > 0)
        {
            logs[0].jumlah_menang = Math.Abs(win);
            logs[0].jumlah_kalah = Math.Abs(loss);
        }
    }

    private void ShowPurse(UserStatsData? me)
    {
        var ui = attackUI;
        if (ui == null || me == null)
        {
            return;
        }

        AttackUI.SetNumber(ui.userGoldTx, me.coin);
        AttackUI.SetNumber(ui.userManaTx, me.mana);
        AttackUI.SetNumber(ui.userDarkManaTx, me.dark_mana);
        AttackUI.SetText(ui.userCrystalTx, me.crystal ?? "0");
        Fill(ui.userGoldBar, me.coin, me.maxCoin);
        Fill(ui.userManaBar, me.mana, me.maxMana);
        Fill(ui.userDarkManaBar, me.dark_mana, me.maxDarkMana);
    }

    private static void Fill(UiImage? bar, int amount, int max)
    {
        if (bar != null)
        {
            bar.FillAmount = max > 0 ? Math.Clamp(amount / (float)max, 0f, 1f) : 0f;
        }
    }

    private readonly CounterTexts _counterTexts = new();

    private void WriteCounter(float t)
    {
        var longest = Math.Max(counterBattleStartsInInit, counterBattleEndsInInit);
        var text = _counterTexts.Of(t, Net.APIGlobalCall.LanguageText("time_006"), Net.APIGlobalCall.LanguageText("time_005"), longest);
        AttackUI.SetText(attackUI?.battleCounter, text);
    }

    private static void SetActive(UiText? text, bool shown)
    {
        if (text != null && text.Owner.ActiveSelf != shown)
        {
            text.Owner.SetActive(shown);
        }
    }

    /// <summary>The colour a dimmed map icon is given.</summary>
    public static readonly Color Grey = new(0.5f, 0.5f, 0.5f, 1f);

    private void ColourOwnedIcons(Color colour)
    {
        for (var i = 0; i < mapIconsGo.Length; i++)
        {
            if (EnemyOwns(i))
            {
                Colour(mapIconsGo[i], colour);
            }
        }
    }

    private static void Colour(SceneObject? icon, Color colour)
    {
        if (icon?.GetComponent<UiImage>() is { } image)
        {
            image.Color = colour;
        }
    }

    private bool EnemyOwns(int map) => enemyStatsDataStore?.userStatsData?.mapPlayer is { } owned && map >= 0 && map < owned.Length && owned[map];

    private static List<AttackAndDefenseLog> LogList(GameManager? gm)
    {
        if (gm == null)
        {
            return new List<AttackAndDefenseLog>();
        }

        var store = gm.logAttackSO ??= new AttackAndDefenseLogStore();
        var holder = store.attackAndDefenseLogList ??= new AttackAndDefenseLogList();
        return holder.attackAndDefenseLogList ??= new List<AttackAndDefenseLog>();
    }

    private static void DestroyChildren(SceneObject? parent, ICollection<SceneObject>? kept = null)
    {
        if (parent == null)
        {
            return;
        }

        foreach (var child in parent.Children.ToArray())
        {
            if (kept == null || !kept.Contains(child))
            {
                child.Destroy();
            }
        }
    }

    /// <summary>
    /// Whether the attack goes on to another of the opponent's maps after this one: won, not given up,
    /// not on the first map, and with units or heroes left to fight (potions alone fight nothing). The
    /// result's record and the way from the result ask the same.
    /// </summary>
    public bool AttackGoesOn(bool won, bool isSurrender) =>
        won && !isSurrender && indexMapTerserang != 0 && (newArmySpawner?.UnitsAndHeroesLeft ?? 0) > 0;

    // the structures of the map just fought, shown as they stood at the end behind the result
    private readonly HashSet<SceneObject> _leftOnResult = new();

    private void LeaveOnResult(Village.Structures.StructureComponent s)
    {
        var obj = s.Owner;
        _leftOnResult.Add(obj);

        // they stand as pictures only: nothing of the battle runs on them any more
        foreach (var part in new Component?[] { obj.GetComponent<TowerFieldOfView>(), obj.GetComponent<NewStructureCheck>(), obj.GetComponent<BarBattleComponent>() })
        {
            if (part != null)
            {
                part.Enabled = false;
            }
        }
    }

    private void DropVillageLeftOnResult()
    {
        foreach (var obj in _leftOnResult)
        {
            if (!obj.IsDestroyed)
            {
                obj.Destroy();
            }
        }

        _leftOnResult.Clear();
    }

    // the village's own view, kept while a battle shows the enemy's village from its own
    private (Vector3 Position, float Size)? _villageView;

    /// <summary>How much of the ground a battle shows at its start: the whole of a village map.</summary>
    public const float BattleViewSize = 150f;

    private void ToBattleView(GameManager gm)
    {
        if (gm.cameraController is not { } camera)
        {
            return;
        }

        _villageView ??= camera.Pose;
        var registry = gm.structureManager;
        var placed = registry?.listEnemyStructureComponent.Concat(registry.listEnemyWallStructureComp).Select(c => c.Transform.Position).ToList() ?? [];
        var centre = placed.Count > 0 ? new Vector3(placed.Average(p => p.X), 0, placed.Average(p => p.Z)) : Vector3.Zero;
        camera.SetPose(camera.PoseLookingAt(centre, BattleViewSize));
    }

    private void ToVillageView(GameManager gm)
    {
        if (_villageView is { } pose && gm.cameraController is { } camera)
        {
            camera.SetPose(pose);
        }

        _villageView = null;
    }

    private static void Notice(string key, Sprite? logo)
    {
        SuperMessageManager.instance?.DisplayMassage(Net.APIGlobalCall.LanguageText(key), logo ?? SuperMessageManager.instance?.notifLogo);
    }

    private static string Plain(int n) => n.ToString(System.Globalization.CultureInfo.InvariantCulture);
}

/// <summary>A structure's loot and health maxima and current amounts in battle, read from its level row.</summary>
public sealed partial class BarBattleComponent : Component
{
    public Village.Structures.StructureComponent? structureComp;
    public float maxHealth;
    public float maxGold;
    public float maxMana;
    public float maxDarkMana;
    public float percentageHealth;
    public float percentageGold;
    public float percentageMana;
    public float percentageDarkMana;
    public bool isShowHealth;
    public bool isShowGold;
    public bool isShowMana;
    public bool isShowDarkMana;

    protected override void OnStart()
    {
        structureComp = GetComponent<Village.Structures.StructureComponent>();
        var record = structureComp?.userStructure;
        var rows = GameManager._instance?.structureListStore?.structureList is { } master && record != null && record.idbuildings >= 1 && record.idbuildings <= master.Count
            ? master[record.idbuildings - 1]?.listInfoStructureData?.infoStructureData
            : null;
        var k = record == null || record.structure_level <= 0 ? 0 : record.structure_level - 1;
        if (rows == null || k >= rows.Count)
        {
            return;
        }

        maxHealth = rows[k].hit_points;
        maxGold = rows[k].coin_capacity;
        maxMana = rows[k].mana_capacity;
        maxDarkMana = rows[k].dark_mana_capacity;
        isShowHealth = maxHealth != 0;
        isShowGold = maxGold != 0;
        isShowMana = maxMana != 0;
        isShowDarkMana = maxDarkMana != 0;
    }

    protected override void OnUpdate()
    {
        if (structureComp?.userStructure is { } record)
        {
            percentageHealth = record.internal_unit_hit_points;
            percentageGold = record.internal_coin_store_capacity;
            percentageMana = record.internal_mana_store_capacity;
            percentageDarkMana = record.internal_dark_mana_store_capacity;
        }
    }
}
