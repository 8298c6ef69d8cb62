using System.Globalization;
using Engine;
using Game.Art;
using Game.Core;
using Game.Model;
using Game.Net;

namespace Game.Attack;

// The result of one map's battle and, once the attack is over, its summary: the map's record in the
// attack log, the report of the attack (3008), the defender's notification (4002), then the army (3006)
// and the purse (3002); a quest battle's stars and its reward (3005).
public sealed partial class AttackUI
{
    public UiText? trophySeizedTx;
    public UiText? crystalSeizedTx;

    /// <summary>The crystal line with its picture, shown only when a quest level gave crystals.</summary>
    public SceneObject? crystalSeizedRow;
    public UiText? resultTitleTx;
    public UiText? starResultTx;

    /// <summary>The win or defeat picture of the result, and the pictures it takes.</summary>
    public UiImage? uiResultIcon;
    public Sprite? iconWinAsset;
    public Sprite? iconDefeatAsset;

    /// <summary>The result's three star images, in order; each reached threshold shows the next.</summary>
    public Transform? uiStarParent;

    /// <summary>The rows of what the battle spent: units, potions and heroes.</summary>
    public Transform? expendedArmyParent;

    /// <summary>The attack panel's quest star total and its close control.</summary>
    public UiText? uiVictoryStarsInAttackPanel;
    public SceneObject? closeButtonAttack;

    /// <summary>The stars of the result screen, 0 to 3 at 50, 70 and 100 %.</summary>
    public static int ResultStars(float percentage) => VillageGame.Battles.BattleRules.Stars(percentage);

    /// <summary>The result of the map battle just ended, or the summary of an attack that ends without one.</summary>
    public void CalculateResultAfterBattle(bool isSurrender)
    {
        var gm = GameManager._instance;
        var attack = gm?.attackManager;
        if (gm == null || attack == null || gm.gameState == GameManager.GameState.isReplay)
        {
            return;
        }

        var logs = AttackLog(gm);
        if (!attack.isInBattle)
        {
            if (!gm.isTutorial && gm.gameState == GameManager.GameState.isPVP && logs.Count > 0)
            {
                CalculateReplayToMacro(isSurrender, (logs[0].data_log?.list_replay?.Count ?? 0) - 1);
            }

            return;
        }

        attack.resultsShown++;
        // the share as the battle showed it and the record keeps it: its whole percent
        SetText(scoreTx, ((int)resultPercentage).ToString(CultureInfo.InvariantCulture) + "%");
        SetText(goldSeizedTx, Plain(collectedCoinResult));
        SetText(manaSeizedTx, Plain(collectedManaResult));
        SetText(darkManaSeizedTx, Plain(collectedDarkManaResult));
        (crystalSeizedRow ?? crystalSeizedTx?.Owner)?.SetActive(false);
        var won = resultPercentage >= 50;
        SetText(trophySeizedTx, attack.isBattleInitiated ? Signed(TrophiesBooked(won)) : "0");

        ShowStars(0);
        var s = 0;
        if (won)
        {
            MusicManager.instance?.PlaySound(GameSounds.WinBattle, true);
            SetText(resultTitleTx, APIGlobalCall.LanguageText("log_002"));
            var quest = gm.gameState == GameManager.GameState.isQuest;
            var questIndex = (gm.questMapManager?.currentQuestMapId ?? 0) - 3;
            if ((quest && questIndex >= 0) || gm.gameState == GameManager.GameState.isPVP)
            {
                s = ResultStars(resultPercentage);
            }

            ShowStars(s);
            if (uiResultIcon != null)
            {
                uiResultIcon.Sprite = iconWinAsset;
            }

            attack.isBattleWin = s > 0;
            if (quest)
            {
                // the level keeps its best stars and reports them with the reward (3005)
                gm.questMapManager?.OnQuestBattleEnded(s);
            }
        }
        else
        {
            MusicManager.instance?.PlaySound(GameSounds.LoseBattle, true);
            SetText(resultTitleTx, APIGlobalCall.LanguageText("log_003"));
            if (uiResultIcon != null)
            {
                uiResultIcon.Sprite = iconDefeatAsset;
            }
        }

        SetText(starResultTx, StarText(s));
        var spawner = attack.newArmySpawner;
        var cost = spawner?.tempArmyPopulationCost ?? 0;
        if (gm.userStatsDataStore?.userStatsData is { } me)
        {
            me.currentArmyPopulation = Math.Max(0, me.currentArmyPopulation - cost);
        }

        if (gm.trainArmyManager is { } training)
        {
            training.currentOnlyArmyCount = Math.Max(0, training.currentOnlyArmyCount - cost);
        }

        ShowSpent(gm, attack);

        if (!gm.isTutorial && gm.gameState == GameManager.GameState.isPVP && logs.Count > 0 && logs[0].data_log is { } log)
        {
            CloseMapRecord(gm, attack, logs, log, s, isSurrender);

            // an attack that ends here shows the trophies its report books: a surrender or an end off the
            // main map is booked a defeat, however much of the village fell
            if (attack.isBattleInitiated && logs.Count > 0 && ReferenceEquals(_summarised, logs[0]))
            {
                SetText(trophySeizedTx, Signed(TrophiesBooked(logs[0].status == 1)));
            }
        }

        if (gm.postManager is { } post)
        {
            post.StartRoutine(post.PostUserArmyAndPotion());
            post.StartRoutine(post.PostAllUserCurrency());
        }

        var questId = gm.questMapManager?.currentQuestMapId ?? 0;
        if (questId - 3 >= 0)
        {
            UpdateStarInMapQuest(questId - 3);
        }

        UpdateAllInfoInAttackPanel();
        if (attack.indexMapTerserang == 0 && gm.questMapManager != null)
        {
            gm.questMapManager.currentQuestMapId = 0;
        }

        resultPercentage = 0;
        deltaTrophy = 0;
        SetText(enemyTrophyWinTx, "0");
        SetText(enemyTrophyDefeatTx, "0");
        battleStartsInTx?.Owner.SetActive(false);
        battleEndsInTx?.Owner.SetActive(false);
        battleCounter?.Owner.SetActive(false);
        collectedCoinResult = collectedManaResult = collectedDarkManaResult = 0;
        if (spawner != null)
        {
            spawner.tempArmyPopulationCost = 0;
            spawner.totalArmyAndHeroStillAlive = 0;
        }

        attack.isBattleInitiated = false;
        attack.isBattleEnded = true;
        attack.isInBattle = false;
        gm.battleLogManager?.PopulateLogBattle();
        gm.userInfoUI?.UpdateLogUserProfile();
        gm.achievementManager?.CekTrophies();
        if (gm.currentTutorial == 31)
        {
            gm.CheckTutorial(false);
        }
    }

    // the map's replay keeps its results, or goes when nothing was deployed; the summary once the attack is over
    private void CloseMapRecord(GameManager gm, AttackManager attack, List<AttackAndDefenseLog> logs, DataLog log, int stars, bool isSurrender)
    {
        var replays = log.list_replay ??= new List<ListReplay>();
        if (!attack.isBattleInitiated)
        {
            if (replays.Count > 0)
            {
                replays.RemoveAt(replays.Count - 1);
            }

            if (log.list_map_sequence is { Count: > 0 } sequence)
            {
                sequence.RemoveAt(sequence.Count - 1);
            }

            if (replays.Count == 0)
            {
                logs.RemoveAt(0);
                return;
            }
        }
        else if (replays.Count > 0)
        {
            var replay = replays[^1];
            replay.coin_looted = collectedCoinResult;
            replay.mana_looted = collectedManaResult;
            replay.dark_mana_looted = collectedDarkManaResult;
            replay.map_id = attack.indexMapTerserang;
            replay.stars_collected = stars;
            replay.status = resultPercentage >= 50 ? 1 : 0;
            replay.destroyed_percentage = (int)resultPercentage;
        }

        if (!attack.AttackGoesOn(resultPercentage >= 50, isSurrender))
        {
            CalculateReplayToMacro(isSurrender, replays.Count - 1);
        }

        _ = gm;
    }

    /// <summary>Sums the attack's replays 0 to k into the newest attack-log entry and reports it, once per attack.</summary>
    public void CalculateReplayToMacro(bool isSurrender, int tempListReplayCountMin)
    {
        var gm = GameManager._instance;
        var logs = AttackLog(gm);
        if (gm == null || logs.Count == 0 || logs[0] is not { data_log: { } log } entry || tempListReplayCountMin < 0)
        {
            return;
        }

        // an attack is summed and reported once: a second end of the same attack changes nothing
        if (ReferenceEquals(_summarised, entry))
        {
            return;
        }

        _summarised = entry;
        var replays = log.list_replay ?? new List<ListReplay>();
        var k = Math.Min(tempListReplayCountMin, replays.Count - 1);
        entry.coin_looted = entry.mana_looted = entry.dark_mana_looted = 0;
        var sum = 0;
        for (var i = 0; i <= k; i++)
        {
            entry.coin_looted += replays[i].coin_looted;
            entry.mana_looted += replays[i].mana_looted;
            entry.dark_mana_looted += replays[i].dark_mana_looted;
            sum += replays[i].destroyed_percentage;
        }

        entry.destroyed_percentage = sum / Rings(log.userStructureBuilding);
        entry.stars_collected = ResultStars(entry.destroyed_percentage);
        var onMapZero = gm.attackManager?.indexMapTerserang == 0;
        entry.status = isSurrender || !onMapZero ? 0 : entry.destroyed_percentage >= 50 ? 1 : 0;
        log.date = DateTime.UtcNow.ToString(CultureInfo.InvariantCulture);
        if (gm.postManager is { } post)
        {
            post.StartRoutine(post.PostLogAttack());
            var message = APIGlobalCall.LanguageText("gs_pu_057").Replace("*", entry.username ?? string.Empty, StringComparison.Ordinal);
            post.StartRoutine(post.PostRequestNotificationMiddle(APIGlobalCall.LanguageText("gs_pu_056"), message, 0));
        }
    }

    /// <summary>The village's rings: the centre, plus the inner ring and the outer ring when either holds a structure.</summary>
    public static int Rings(List<UserStructureInMap>? maps)
    {
        bool Holds(int from, int to)
        {
            for (var m = from; m <= to; m++)
            {
                if (maps != null && m < maps.Count && maps[m]?.userStructureMap is { Count: > 0 })
                {
                    return true;
                }
            }

            return false;
        }

        return 1 + (Holds(1, 4) ? 1 : 0) + (Holds(5, 8) ? 1 : 0);
    }

    /// <summary>Redraws one quest row's stars; the quest map draws its rows.</summary>
    public void UpdateStarInMapQuest(int mapQuestId) => OnUpdateStarInMapQuest(mapQuestId);

    partial void OnUpdateStarInMapQuest(int mapQuestId);

    /// <summary>The attack panel's buttons, the player's trophies and the quest stars earned.</summary>
    public void UpdateAllInfoInAttackPanel()
    {
        var gm = GameManager._instance;
        var open = !(gm?.isTutorial ?? false);
        if (findMatchAttackUIGo?.GetComponent<UiButton>() is { } find)
        {
            find.Interactable = open;
        }

        if (closeButtonAttack?.GetComponent<UiButton>() is { } close)
        {
            close.Interactable = open;
        }

        var trophies = gm?.userStatsDataStore?.userStatsData?.trophy ?? 0;
        SetText(uiTrophyUserInAttackPanel, "Your trophies: " + Plain(trophies));

        // the stars earned of the quest levels the map shows, of all their rows could hold
        var rows = gm?.questMapManager?.parentButtonQuest?.Owner;
        var levels = gm?.questStore?.questInsideData;
        var earned = 0;
        var most = 0;
        for (var i = 0; rows != null && i < rows.ChildCount; i++)
        {
            earned += levels != null && i < levels.Count ? levels[i]?.rewardData?.currentStar ?? 0 : 0;
            most += rows.GetChild(i).FindChild("Stars")?.ChildCount ?? 0;
        }

        SetText(uiVictoryStarsInAttackPanel, Plain(earned) + "/" + Plain(most));
    }

    // the three star images: the first s shown
    private void ShowStars(int s)
    {
        var stars = uiStarParent?.Owner;
        for (var i = 0; stars != null && i < stars.ChildCount; i++)
        {
            stars.GetChild(i).SetActive(i < s);
        }
    }

    // a row for every kind of unit, potion and hero put down on this map, with the count put down
    private void ShowSpent(GameManager gm, AttackManager attack)
    {
        var spawner = attack.newArmySpawner;
        var parent = expendedArmyParent?.Owner;
        if (spawner == null || parent == null)
        {
            return;
        }

        var armies = gm.armyListStore?.armyList ?? [];
        var stock = gm.userArmyStore?.userArmyList ?? [];
        var tabs = gm.trainArmyListStore?.listTrainArmyShopType ?? [];
        for (var i = 0; i < spawner.listArmyExpended.Count && i < armies.Count; i++)
        {
            if (spawner.listArmyExpended[i] > 0)
            {
                var picture = CataloguePicture(tabs, armies[i].isThisNormalOrDark, armies[i].no_urut, first: tabs.Count > 0 ? tabs[0]?.listTrainArmyContent?.Count ?? 0 : 0);
                var level = i < stock.Count ? stock[i]?.level ?? 1 : 1;
                attack.listSpawnedContent.Add(spawner.MakeSpentRow(parent, "Spent" + armies[i].armyName, picture, level, spawner.listArmyExpended[i]));
            }
        }

        var potions = gm.potionList?.armyList ?? [];
        var potionStock = gm.userPotionStore?.userArmyList ?? [];
        var potionTabs = gm.trainPotionListStore?.listTrainArmyShopType ?? [];
        for (var i = 0; i < spawner.listPotionExpended.Count && i < potions.Count; i++)
        {
            var kind = Math.Clamp(potions[i].isThisNormalOrDark, 0, 1);
            var tab = kind < potionTabs.Count ? potionTabs[kind]?.listTrainArmyContent : null;
            var k = potions[i].no_urut - 1;
            if (spawner.listPotionExpended[i] > 0 && tab != null && k >= 0 && k < tab.Count)
            {
                var level = i < potionStock.Count ? potionStock[i]?.level ?? 1 : 1;
                attack.listSpawnedContent.Add(spawner.MakeSpentRow(parent, "Spent" + potions[i].armyName, tab[k]?.spriteArmyInShop, level, spawner.listPotionExpended[i]));
            }
        }

        var heroes = gm.heroListSO?.heroList ?? [];
        for (var i = 0; i < spawner.listHeroExpended.Count && i < heroes.Count; i++)
        {
            if (spawner.listHeroExpended[i] > 0)
            {
                attack.listSpawnedContent.Add(spawner.MakeSpentHero(parent, heroes[i]?.uISprite, heroes[i]?.herodetail?.armyName));
            }
        }
    }

    // a unit's picture in the training catalogue: a dark unit counts from past the first tab's entries
    private static Sprite? CataloguePicture(List<TrainArmyShop> tabs, int kind, int noUrut, int first)
    {
        var dark = kind == 1;
        var tab = (dark ? 1 : 0) < tabs.Count ? tabs[dark ? 1 : 0]?.listTrainArmyContent : null;
        var k = dark ? noUrut - first - 1 : noUrut - 1;
        return tab != null && k >= 0 && k < tab.Count ? tab[k]?.spriteArmyInShop : null;
    }

    private static string StarText(int s) => s.ToString(CultureInfo.InvariantCulture) + " / 3";

    private static string Plain(int n) => n.ToString(CultureInfo.InvariantCulture);

    private static List<AttackAndDefenseLog> AttackLog(GameManager? gm)
    {
        if (gm == null)
        {
            return new List<AttackAndDefenseLog>();
        }

        var store = gm.logAttackSO ??= new AttackAndDefenseLogStore();
        var holder = store.attackAndDefenseLogList ??= new AttackAndDefenseLogList();
        return holder.attackAndDefenseLogList ??= new List<AttackAndDefenseLog>();
    }

    private AttackAndDefenseLog? _summarised;
}
