using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine;
using Game.Art;
using Game.Core;
using Game.Model;
using Game.Village.Editor;

namespace Game.Village.Structures;

// Clearing the obstacle: the start (price, builder, 3026), the clock on the fixed step with the
// construction bar's countdown, and the end with its rewards, which comes exactly once.
public sealed partial class ObstacleData
{
    /// <summary>Seconds a cleared obstacle stays hidden before it is destroyed.</summary>
    public const float DestroyDelay = 2f;

    /// <summary>The removal has ended and its rewards are given; nothing ends it again.</summary>
    public bool IsRemoved { get; private set; }

    private Routine? _setBuilderRoutine;

    /// <summary>Begins the removal: pays its price, takes a builder, reports it (3026) and starts the clock.</summary>
    public void RemoveThisObstacle()
    {
        var gm = Context;
        var record = userObsDetailData;
        var stats = gm?.userStatsDataStore?.userStatsData;
        var kinds = gm?.obsList?.obstacleList?.obstacleDataDetail;
        if (gm == null || record == null || stats == null || kinds == null || record.idObsList < 0 || record.idObsList >= kinds.Count || isPlay || IsRemoved)
        {
            return;
        }

        var kind = kinds[record.idObsList];
        var currency = kind.typeRemoveCostObstacle == TypeRemoveCostObstacle.Mana ? TypePurchase.Mana : TypePurchase.Coin;
        if (currency == TypePurchase.Coin)
        {
            stats.coin -= kind.cost;
        }
        else
        {
            stats.mana -= kind.cost;
        }

        var hud = gm.uiManager;
        if (hud is { IsDestroyed: false } && hud.Owner.ActiveInHierarchy)
        {
            hud.StartRoutine(hud.GradualSubstractResources(currency));
        }

        record.removeProgress = 0f;
        gm.StartRoutine(ReportRemoval(record));
        stats.occupiedBuilderHut -= 1;
        if (hud != null)
        {
            if (hud.barBuilderHut != null)
            {
                hud.barBuilderHut.FillAmount = stats.maxBuiderHut > 0 ? stats.occupiedBuilderHut / (float)stats.maxBuiderHut : 0f;
            }

            if (hud.builderText != null)
            {
                hud.builderText.Text = stats.occupiedBuilderHut.ToString(CultureInfo.InvariantCulture) + "/" + stats.maxBuiderHut.ToString(CultureInfo.InvariantCulture);
            }
        }

        StartBuilder();
    }

    // 3026 carries the server's id, which a new obstacle has only once 3025 is answered; a record
    // that leaves the store first (the removal ended) is never reported
    private static IEnumerator ReportRemoval(UserObstacleDetailData record)
    {
        var id = 0;
        yield return Wait.Until(() =>
            int.TryParse(record.iduser_obstacle, NumberStyles.Integer, CultureInfo.InvariantCulture, out id) || !IsStored(record));
        if (id != 0 && Context?.postManager is { } post)
        {
            post.StartRoutine(post.PostRemoveUserObstacle(id));
        }
    }

    private static bool IsStored(UserObstacleDetailData record) =>
        Context?.userObsList?.userObstacleMap is { } maps && record.indexMapObs >= 0 && record.indexMapObs < maps.Count
        && maps[record.indexMapObs]?.userObstacleList?.Contains(record) == true;

    private void StartBuilder()
    {
        StopRoutine(_setBuilderRoutine);
        _setBuilderRoutine = StartRoutine(SetBuilder());
    }

    /// <summary>Puts up the removal look with its bar, then ends the removal once its clock is through.</summary>
    public IEnumerator SetBuilder()
    {
        var record = userObsDetailData;
        var data = obsStructureData;
        if (record == null || data == null)
        {
            yield break;
        }

        isPlay = true;
        if (Structure?.userStructure is { } mirror)
        {
            mirror.progress = record.removeProgress;
        }

        data.setState = StructureData.State.underConstruction;
        if (obsConstruction == null && data.constructionObj != null)
        {
            obsConstruction = SceneObject.Instantiate(data.constructionObj, Owner);
            obsConstruction.SetAsFirstSibling();
            obsConstruction.Transform.LocalPosition = new Vector3(0f, -3f, 0f);

            // the obstacle keeps its own look; only the bar and its countdown show
            if (obsConstruction.ChildCount > 0)
            {
                obsConstruction.GetChild(0).SetActive(false);
            }
        }

        var master = Context?.structureListStore?.structureList;
        buildTime = master.LevelRow(record.idObstacle, 0)?.time_to_build ?? 0;

        // the clock goes on from the stored progress, so a removal resumed after a reload is not run again in full
        time = record.removeProgress * buildTime / 100f;
        progress = record.removeProgress;
        if (Bar is { } bar)
        {
            bar.buildTime = buildTime;
            bar.time = time;
        }

        if (Context?.controllerManager is { } editor && editor.selectedData == data)
        {
            editor.UnselectStructure();
            editor.selectedData = null;
            editor.selectedStructureComponent = null;
        }

        yield return Wait.Until(() => record.removeProgress >= 100f || IsRemoved);
        _setBuilderRoutine = null;
        DoneRemoveObstacle();
    }

    private BaseContruction? Bar => obsConstruction is { IsDestroyed: false } o ? o.GetComponent<BaseContruction>() : null;

    protected override void OnFixedUpdate()
    {
        var record = userObsDetailData;
        if (record == null || IsRemoved || obsStructureData is not { setState: StructureData.State.underConstruction } || record.removeProgress >= 100f)
        {
            return;
        }

        time += Time.FixedDeltaTime;
        var gm = Context;
        if (gm?.controllerManager is { } editor && editor.selectedData == obsStructureData)
        {
            gm.uiManager?.SetSpeedUpPriceUpdate();
        }

        var bar = Bar;
        if (buildTime > 0f)
        {
            if (bar?.origin is { } origin)
            {
                var s = origin.Transform.LocalScale;
                origin.Transform.LocalScale = new Vector3(Math.Clamp(time / buildTime, 0f, 1f), s.Y, s.Z);
            }

            progress = Math.Min(100f, time / buildTime * 100f);
            if (Structure?.userStructure is { } mirror)
            {
                mirror.progress = progress;
            }
        }
        else
        {
            progress = 100f;
        }

        record.removeProgress = progress;
        if (bar != null)
        {
            bar.buildTime = buildTime;
            bar.time = time;
        }

        CountConstructionTime();
    }

    /// <summary>Writes the countdown on the bar; hidden while the camera is held by a panel.</summary>
    public void CountConstructionTime()
    {
        if (Bar is { } bar)
        {
            bar.countdown = BaseContruction.Countdown((int)(buildTime - time));
            if (bar.timeBuildText != null)
            {
                bar.timeBuildText.Text = bar.countdown;
                bar.timeBuildText.Owner.SetActive(!NewCameraController.frezeCameraController);
            }
        }
    }

    /// <summary>The countdown text for whole seconds left: "1d 1h 0m", "1h 1m 40s", "1m 30s" or "59s".</summary>
    public string CountdownText => BaseContruction.Countdown((int)(buildTime - time));

    protected override void OnAppFocus(bool focused)
    {
        if (focused && isPlay)
        {
            StartRoutine(AddTimeAway());
        }
    }

    // the scene context measures the time away when focus returns; read it once the frame is over
    private IEnumerator AddTimeAway()
    {
        yield return Wait.EndOfFrame;
        time += GameManager.SelisihOnMinimize;
    }

    // a map shown again picks its clock up from the record the other maps' clock kept going
    protected override void OnEnabled()
    {
        if (isPlay && !IsRemoved && userObsDetailData is { } record)
        {
            time = Math.Max(time, record.removeProgress * buildTime / 100f);
            if (_setBuilderRoutine == null || _setBuilderRoutine.IsDone)
            {
                _setBuilderRoutine = StartRoutine(WaitForEnd(record));
            }
        }
    }

    private IEnumerator WaitForEnd(UserObstacleDetailData record)
    {
        yield return Wait.Until(() => record.removeProgress >= 100f || IsRemoved);
        _setBuilderRoutine = null;
        DoneRemoveObstacle();
    }

    /// <summary>
    /// Ends the removal, once: the finish look and sound, on the shown map the experience, the
    /// crystals and the builder back, the record out of the store, the purse reported (3002) and
    /// the object hidden and destroyed. False when it had ended already or was never started.
    /// </summary>
    public bool DoneRemoveObstacle()
    {
        var gm = Context;
        var record = userObsDetailData;
        if (IsRemoved || gm == null || record == null || !isPlay)
        {
            return false;
        }

        IsRemoved = true;
        StopRoutine(_setBuilderRoutine);
        _setBuilderRoutine = null;
        record.removeProgress = 100f;
        progress = 100f;
        MusicManager.instance?.PlaySound(StructureData.FinishSound, false);
        SetDoneEffect();
        if (record.indexMapObs == gm.indexMap)
        {
            gm.calculaterManager.CalculateUserExp(record.xpReward);
            gm.calculaterManager.CalculateUserCrystalFromObstacle(record.obstacleReward ?? "0");
            CollectFly.LaunchReward(Owner, GameIcon.Experience, record.xpReward);
            CollectFly.LaunchReward(Owner, GameIcon.Gem, int.TryParse(record.obstacleReward, NumberStyles.Integer, CultureInfo.InvariantCulture, out var gems) ? gems : 0);
            if (gm.userStatsDataStore?.userStatsData is { } stats && stats.occupiedBuilderHut < stats.maxBuiderHut)
            {
                stats.occupiedBuilderHut += 1;
            }
        }

        if (Structure is { } component)
        {
            gm.npcManager?.InstantiateBuilderAfterConstruction(component);
            gm.heroNPCManager?.InstantiateHeroAfterConstruction(component);
        }

        if (obsStructureData?.builderDobbit is { } builder)
        {
            builder.targetBaseConstruction = null;
            obsStructureData.builderDobbit = null;
        }

        if (gm.userObsList?.userObstacleMap is { } maps && record.indexMapObs >= 0 && record.indexMapObs < maps.Count
            && maps[record.indexMapObs]?.userObstacleList is { } list && list.IndexOf(record) is >= 0 and var at)
        {
            list.RemoveAt(at);
            for (var i = at; i < list.Count; i++)
            {
                list[i].indexUserObstacleList = i;
            }
        }

        if (gm.postManager is { } post)
        {
            gm.StartRoutine(post.PostAllUserCurrency());
        }

        if (gm.controllerManager is { } editor && editor.selectedData == obsStructureData)
        {
            editor.UnselectStructure();
            editor.selectedData = null;
            editor.selectedStructureComponent = null;
        }

        gm.uiManager?.InitialUIStatsPlayer();
        Bar?.timeBuildText?.Owner.SetActive(false);
        Owner.SetActive(false);
        Owner.Destroy(DestroyDelay);
        Log.Info("destroy");
        return true;
    }

    /// <summary>The finish burst under the obstacle, twice the effect's size.</summary>
    public void SetDoneEffect()
    {
        if (Context?.doneParticleEffect is not { } template)
        {
            return;
        }

        var burst = SceneObject.Instantiate(template, Transform.Position - new Vector3(0, 4f, 0), template.Transform.Rotation);
        burst.Transform.LocalScale *= 2f;
    }
}
