using System.Collections;
using System.Numerics;
using Engine;
using Game.Core;
using Game.Model;

namespace Game.Army;

// The queue of each type: queueing paid at once, cancelling with the refund, hold to repeat, the
// fixed step that trains the front unit of every army queue, and the housing figures.
public sealed partial class TrainArmyManager
{
    public const float BadgePunchScale = 1.2f;
    public const float BadgePunchUpSeconds = 0.3f;
    public const float BadgePunchDownSeconds = 0.1f;
    public const string FinishSound = "FinishTraining";

    public const string ChooseTroopFirstText = "Choose a troop first, then tap + to train it.";
    public const string ChoosePotionFirstText = "Choose a potion first, then tap + to brew it.";

    /// <summary>Queues one unit of the selected type of the kind shown, paid at once; with none chosen it says to choose one.</summary>
    public void TrainArmy()
    {
        if (selectedContentInt < 0)
        {
            if (SuperMessageManager.instance is { IsDestroyed: false } notices)
            {
                notices.DisplayMassage(ShowsArmies ? ChooseTroopFirstText : ChoosePotionFirstText, notices.trainArmyLogo ?? notices.notifLogo);
            }

            return;
        }

        var pair = PairAt(armyOrPotionListSO, userArmyOrPotionSO, selectedContentInt);
        var stats = Stats;

        // a type whose camp or lab is too low is not trained, whatever selected it
        if (pair is not var (type, row) || stats == null || !row.isArmyAvailableInShop)
        {
            return;
        }

        // the housing is counted afresh from the stock, so a stale figure never lets one more in
        UpdateMaxArmyCount();
        CountHousing();
        if (type.population_cost > stats.maxArmyCount - stats.currentArmyPopulation - currentArmyInTraining)
        {
            Notice("gs_pu_009", n => n.trainArmyLogo);
            if (trainArmyHoldRoutine != null)
            {
                StopRoutine(trainArmyHoldRoutine);
                trainArmyHoldRoutine = null;
                isAlreadyDipanjer = false;
                timerTrainArmyInitial = 0f;
                timerTrainArmy = 0f;
            }

            return;
        }

        var price = TrainPrice(type, LevelRowOf(type, row));
        if (price is not var (cost, currency) || cost < 0 || Held(stats, currency) < cost)
        {
            Notice("gs_pu_001", n => n.notifLogo);
        }
        else
        {
            Pay(stats, currency, cost);
            PaidFor(row).Add(cost);
            _unsaved = true;
            row.army_qty_in_progress += 1;
            if (row.army_qty_in_progress == 1)
            {
                StartWobble();
            }

            UpdateQuantityArmyVoid();
            Context?.potionManager?.UpdateQuantityPotionVoid();
            SetQueueButtonsGrey(false);
            StartCounters(TypePurchase.Coin, TypePurchase.Mana, TypePurchase.DarkMana);
        }

        PunchBadge(TileAt(ShownTiles, indexPanelGlobal, idIndexShopTemp), 2);
        Tutorial(true, 1);
    }

    /// <summary>Cancels one queued unit of the selected type and gives back what it cost.</summary>
    public void ReduceTraining()
    {
        if (Context is not { } context || context.isTutorial)
        {
            return;
        }

        var pair = PairAt(armyOrPotionListSO, userArmyOrPotionSO, selectedContentInt);
        var stats = Stats;
        if (pair is not var (type, row) || stats == null)
        {
            return;
        }

        if (row.army_qty_in_progress > 0)
        {
            if (TrainPrice(type, LevelRowOf(type, row)) is var (price, currency))
            {
                Pay(stats, currency, -RefundOfLatest(row, price));
            }

            _unsaved = true;

            row.army_qty_in_progress -= 1;

            PunchBadge(TileAt(ShownTiles, indexPanelGlobal, idIndexShopTemp), 2);
            UpdateQuantityArmyVoid();
            context.potionManager?.UpdateQuantityPotionVoid();
        }

        StartCounters(TypePurchase.Coin, TypePurchase.Mana, TypePurchase.DarkMana);
        if (row.army_qty_in_progress <= 0)
        {
            SetQueueButtonsGrey(true, includeAdd: false);
        }

        if (SpeedUpPopUpIsOpen)
        {
            CrystalSpeedUpUpdate();
        }

        Tutorial(true, -1);
    }

    /// <summary>A press on the plus (<paramref name="isTrain"/>) or minus button: starts the hold to repeat.</summary>
    public void OnPointerDownTrainArmy(bool isTrain)
    {
        isAlreadyDipanjer = false;
        counterHowLongFloat = 0;
        howLongFloat = howLongFloatStarting0;
        timerTrainArmyInitial = 0f;
        timerTrainArmy = 0f;
        StopRoutine(trainArmyHoldRoutine);
        trainArmyHoldRoutine = null;

        // with no type chosen a hold repeats nothing: the release says once what to do
        if (selectedContentInt >= 0)
        {
            trainArmyHoldRoutine = StartRoutine(HoldToRepeat(isTrain));
        }
    }

    /// <summary>The release: ends the hold; a press that made no repeat acts once now.</summary>
    public void OnPointerUpTrainArmy(bool isTrain)
    {
        StopRoutine(trainArmyHoldRoutine);
        trainArmyHoldRoutine = null;
        counterHowLongFloat = 0;
        howLongFloat = howLongFloatStarting0;
        timerTrainArmyInitial = 0f;
        timerTrainArmy = 0f;
        if (!isAlreadyDipanjer)
        {
            Act(isTrain);
        }
    }

    private IEnumerator HoldToRepeat(bool isTrain)
    {
        while (timerTrainArmyInitial < howLongFloatStarting0)
        {
            timerTrainArmyInitial += Time.DeltaTime;
            yield return null;
        }

        while (true)
        {
            while (timerTrainArmy < howLongFloat)
            {
                timerTrainArmy += Time.DeltaTime;
                yield return null;
            }

            isAlreadyDipanjer = true;
            timerTrainArmy = 0f;
            counterHowLongFloat += 1;
            howLongFloat = counterHowLongFloat switch
            {
                >= 20 => howLongFloatStarting3,
                >= 10 => howLongFloatStarting2,
                >= 5 => howLongFloatStarting1,
                _ => howLongFloat,
            };
            Act(isTrain);
            yield return null;
        }
    }

    private void Act(bool isTrain)
    {
        if (isTrain)
        {
            TrainArmy();
        }
        else
        {
            ReduceTraining();
        }
    }

    /// <summary>One fixed step of every army queue: the front unit of each type trains, a finished one joins the ready stock.</summary>
    public void UpdateQuantityArmy()
    {
        var context = Context;
        var tabs = context?.trainArmyListStore?.listTrainArmyShopType;
        if (context == null || tabs == null)
        {
            return;
        }

        var showsArmies = ShowsArmies;
        for (var t = 0; t < tabs.Count; t++)
        {
            var entries = tabs[t]?.listTrainArmyContent;
            if (entries == null)
            {
                continue;
            }

            for (var i = 0; i < entries.Count; i++)
            {
                var r = entries[i].no_urut - 1;
                if (PairAt(context.armyListStore, context.userArmyStore, r) is not var (type, row))
                {
                    continue;
                }

                var tile = TileAt(listTrainArmyContent, t, i);
                if (StepQueue(type, row, tile, showsArmies, Time.FixedDeltaTime, context.gameState == GameManager.GameState.isWorldMap))
                {
                    UpdateMaxArmyCount();
                    UpdateOverallArmyAndPotionPlusUI();
                    if (SpeedUpPopUpIsOpen)
                    {
                        CrystalSpeedUpUpdate();
                    }
                }
                else if (row.army_qty_in_progress > 0)
                {
                    UpdateSpeedUpPopUpCrystal();
                }
                else if (showsArmies && r == selectedContentInt)
                {
                    CloseSpeedUpPopUp();
                    Tutorial(false, 0);
                }

                UpdateUIQuantityArmy(t, i);
            }
        }
    }

    /// <summary>
    /// One fixed step of one queue, shared by armies and potions: the progress look while its kind is shown,
    /// the front unit's seconds, and the hand-over of a unit whose seconds have reached the training time.
    /// True when a unit was handed over; time beyond the training time is not carried to the next unit.
    /// </summary>
    internal static bool StepQueue(ArmyDetail type, UserArmy row, SceneObject? tile, bool kindShown, float step, bool atHome)
    {
        var progress = TilePart(tile, 4);
        if (row.army_qty_in_progress <= 0)
        {
            if (kindShown)
            {
                progress?.SetActive(false);
            }

            return false;
        }

        float t = type.time_to_build;
        if (kindShown)
        {
            progress?.SetActive(true);
            if (progress?.GetComponent<UiSlider>() is { } slider)
            {
                slider.SetValueWithoutNotify(t > 0 ? row.army_in_progress_counter / t : 1f);
            }

            row.total_time_to_train = RemainingSeconds(row, type);
            SetText(UIManager.ChildOf(progress, 4)?.GetComponent<UiText>(), ConvertSecondsToDHMS((int)row.total_time_to_train, false));
        }

        if (row.army_in_progress_counter < t)
        {
            row.army_in_progress_counter += step;
            return false;
        }

        if (atHome)
        {
            MusicManager.instance?.PlaySound(FinishSound, false);
        }

        row.army_qty_in_progress -= 1;
        row.qty += 1;
        row.army_in_progress_counter = 0f;
        row.total_time_to_train = 0f;
        PunchBadge(tile, 3);
        return true;
    }

    /// <summary>The queue's seconds left as the panel shows them: queued x training time - whole seconds done.</summary>
    public static float RemainingSeconds(UserArmy row, ArmyDetail type) =>
        (row.army_qty_in_progress * type.time_to_build) - MathF.Floor(row.army_in_progress_counter);

    /// <summary>Redraws every army tile's counts, then the housing capacity and figures.</summary>
    public void UpdateQuantityArmyVoid()
    {
        for (var t = 0; t < listTrainArmyContent.Count; t++)
        {
            var count = listTrainArmyContent[t].listSceneObject?.Count ?? 0;
            for (var i = 0; i < count; i++)
            {
                UpdateUIQuantityArmy(t, i);
            }
        }

        UpdateMaxArmyCount();
        UpdateOverallArmyAndPotionPlusUI();
    }

    /// <summary>Redraws one army tile's counts, while the panel shows armies.</summary>
    public void UpdateUIQuantityArmy(int idShop, int idContent)
    {
        var context = Context;
        if (!ShowsArmies || context == null)
        {
            return;
        }

        DrawCounts(context.trainArmyListStore, context.userArmyStore, TileAt(listTrainArmyContent, idShop, idContent), idShop, idContent);
        if (selectedContentInt >= 0 && PairAt(context.armyListStore, context.userArmyStore, selectedContentInt)?.Row is { army_qty_in_progress: <= 0 })
        {
            SetQueueButtonsGrey(true, includeAdd: false);
        }
    }

    internal static void DrawCounts(TrainArmyListStore? catalogue, UserArmyStore? stock, SceneObject? tile, int tab, int position)
    {
        var entries = catalogue?.listTrainArmyShopType is { } tabs && tab >= 0 && tab < tabs.Count ? tabs[tab]?.listTrainArmyContent : null;
        if (tile == null || entries == null || position < 0 || position >= entries.Count)
        {
            return;
        }

        var rows = stock?.userArmyList;
        var r = entries[position].no_urut - 1;
        if (rows == null || r < 0 || r >= rows.Count || rows[r] == null)
        {
            return;
        }

        SetText(UIManager.ChildOf(TilePart(tile, 2), 0)?.GetComponent<UiText>(), Plain(rows[r].army_qty_in_progress));
        SetText(UIManager.ChildOf(TilePart(tile, 3), 0)?.GetComponent<UiText>(), Plain(rows[r].qty));
    }

    /// <summary>The housing capacity: army capacity of every placed structure on every map but the clan house.</summary>
    public void UpdateMaxArmyCount()
    {
        var context = Context;
        var stats = Stats;
        if (context == null || stats == null)
        {
            return;
        }

        stats.maxArmyCount = HousingCapacity(context.userStructureListStore, context.structureListStore?.structureList);
    }

    /// <summary>The sum of <c>army_capacity</c> of each placed structure's level row over all maps, the clan house left out.</summary>
    public static int HousingCapacity(UserStructureStore? village, IReadOnlyList<StructureDetail>? master)
    {
        var total = 0;
        foreach (var map in village?.userStructureBuilding ?? new List<UserStructureInMap>())
        {
            foreach (var s in map?.userStructureMap ?? new List<UserStructure>())
            {
                if (s == null || s.idbuildings == StructureKinds.ClanHouse || s.structure_level < 1)
                {
                    continue;
                }

                total += master.LevelRow(s.idbuildings, s.structure_level - 1)?.army_capacity ?? 0;
            }
        }

        return total;
    }

    /// <summary>Recounts the housing of the ready and queued units and potions and redraws the panel's figures.</summary>
    public void UpdateOverallArmyAndPotionPlusUI()
    {
        CountHousing();
        Log.Info("................................................UpdateOverallArmyAndPotionPlusUI");
        var ui = trainArmyUI;
        SetText(ui?.armyInProgressText, Plain(currentArmyInTraining));
        if (currentArmyInTraining == 0)
        {
            sequenceAnimation?.Kill();
            sequenceAnimation = null;
            if (InTrainingIcon is { } icon)
            {
                icon.Transform.LocalRotation = Quaternion.Identity;
            }
        }

        var stats = Stats;
        if (stats != null)
        {
            SetText(ui?.maxArmyText, Plain(stats.currentArmyPopulation) + " / " + Plain(stats.maxArmyCount));
        }
    }

    private void CountHousing()
    {
        var context = Context;
        var stats = Stats;
        if (context == null)
        {
            return;
        }

        var (armyReady, armyQueued) = Housing(context.armyListStore, context.userArmyStore);
        var (potionReady, potionQueued) = Housing(context.potionList, context.userPotionStore);
        currentArmyInTraining = armyQueued + potionQueued;
        currentOnlyArmyCount = armyReady;
        if (stats != null)
        {
            stats.currentArmyPopulation = armyReady + potionReady;
        }
    }

    // housing of the ready and of the queued units of one kind, rows and types paired by position
    private static (int Ready, int Queued) Housing(ArmyListStore? master, UserArmyStore? stock)
    {
        var types = master?.armyList;
        var rows = stock?.userArmyList;
        if (types == null || rows == null)
        {
            return (0, 0);
        }

        var (ready, queued) = (0, 0);
        for (var i = 0; i < rows.Count && i < types.Count; i++)
        {
            if (rows[i] == null || types[i] == null)
            {
                continue;
            }

            ready += rows[i].qty * types[i].population_cost;
            queued += rows[i].army_qty_in_progress * types[i].population_cost;
        }

        return (ready, queued);
    }

    private static int Held(UserStatsData stats, TypePurchase currency) => currency == TypePurchase.Mana ? stats.mana : stats.dark_mana;

    private static void Pay(UserStatsData stats, TypePurchase currency, int amount)
    {
        if (currency == TypePurchase.Mana)
        {
            stats.mana -= amount;
        }
        else
        {
            stats.dark_mana -= amount;
        }
    }

    private List<int> PaidFor(UserArmy row)
    {
        if (!_paid.TryGetValue(row, out var prices))
        {
            _paid[row] = prices = new List<int>();
        }

        return prices;
    }

    // The latest queued unit is cancelled. Units queued before this run stand at the front of the
    // queue, so a price recorded here belongs to the latest one; the front entries of units handed
    // over meanwhile (trained, sped up, caught up) are dropped first.
    private int RefundOfLatest(UserArmy row, int priceNow)
    {
        var prices = PaidFor(row);
        if (prices.Count > row.army_qty_in_progress)
        {
            prices.RemoveRange(0, prices.Count - row.army_qty_in_progress);
        }

        if (prices.Count == 0)
        {
            return priceNow;
        }

        var paid = prices[^1];
        prices.RemoveAt(prices.Count - 1);
        return paid;
    }

    // child 1 of the parent of the in-training figure
    private SceneObject? InTrainingIcon => UIManager.ChildOf(trainArmyUI?.armyInProgressText?.Owner.Parent, 1);

    private void StartWobble()
    {
        if (InTrainingIcon is not { } icon)
        {
            return;
        }

        sequenceAnimation?.Kill();
        var turn = icon.Transform;
        float angle = 0f;
        Quaternion At(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathF.PI / 180f);
        var start = turn.LocalRotation;
        sequenceAnimation = Runtime.Tweens.Sequence()
            .Append(Runtime.Tweens.To(() => angle, v => { angle = v; turn.LocalRotation = start * At(v); }, 10f, 0.3f))
            .Append(Runtime.Tweens.To(() => angle, v => { angle = v; turn.LocalRotation = start * At(v); }, -20f, 0.3f))
            .SetLoops(-1, LoopType.Yoyo)
            .SetTarget(icon);
    }

    /// <summary>Grows a tile's badge (child <paramref name="badge"/> of its child 0) to 1.2 and back.</summary>
    internal static void PunchBadge(SceneObject? tile, int badge)
    {
        if (TilePart(tile, badge) is not { } part)
        {
            return;
        }

        var t = part.Transform;
        t.KillTweens();
        t.LocalScale = Vector3.One;
        part.Runtime.Tweens.Sequence()
            .Append(t.ScaleTo(new Vector3(BadgePunchScale), BadgePunchUpSeconds).SetEase(EaseType.OutBack))
            .Append(t.ScaleTo(Vector3.One, BadgePunchDownSeconds))
            .SetTarget(t);
    }

    /// <summary>Child <paramref name="index"/> of the tile's button (its child 0).</summary>
    internal static SceneObject? TilePart(SceneObject? tile, int index) => UIManager.ChildOf(UIManager.ChildOf(tile, 0), index);

    /// <summary>The reduce and speed-up buttons (and the add button) greyed or normal; the speed-up's text and icon with it.</summary>
    internal void SetQueueButtonsGrey(bool grey, bool includeAdd = false)
    {
        var ui = trainArmyUI;
        var hud = Context?.uiManager;
        if (ui == null || hud == null)
        {
            return;
        }

        var material = grey ? hud.greyScaleMat : null;
        if (includeAdd)
        {
            hud.SetMaterial(ui.addArmyButton?.TargetGraphic as UiImage, material);
        }

        hud.SetMaterial(ui.reduceArmyButton?.TargetGraphic as UiImage, material);
        hud.SetMaterial(ui.speedUpArmyButton?.TargetGraphic as UiImage, material);
        var speedUp = ui.speedUpArmyButton?.Owner;
        hud.SetMaterial(UIManager.ImageOf(speedUp, 1), material);
        if (UIManager.ChildOf(speedUp, 0)?.GetComponent<UiText>() is { } priceText)
        {
            priceText.Color = priceText.Color with { A = grey ? 0.5f : 1f };
        }
    }
}
