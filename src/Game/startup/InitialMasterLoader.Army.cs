using System.Collections;
using Game.Model;
using Game.Net;

namespace Game.Startup;

/// <summary>The player's armies and potions: the load, the replay of training done while away, and the first-run row creation.</summary>
public sealed partial class InitialMasterLoader
{
    private UserArmyStore? _userArmyStore;
    private UserArmyStore? _userPotionStore;

    /// <summary>The first pass of the army load has run (and asked the server for the missing rows).</summary>
    public bool isLoadInitialDone;

    public UserArmyStore userArmyStore { get => Shared(ref _userArmyStore, StorePaths.UserArmyStore); set => _userArmyStore = value; }

    public UserArmyStore userPotionStore { get => Shared(ref _userPotionStore, StorePaths.UserPotionStore); set => _userPotionStore = value; }

    /// <summary>The player's armies and potions (2007); the first pass creates the missing rows, the second finishes the step.</summary>
    public IEnumerator LoadUserArmy()
    {
        PostMaster("2007", text =>
        {
            if (!IsSuccess("2007", Read<CallBackAPIDataGlobal>(text, "2007")?.status))
            {
                return;
            }

            SaveDataUserArmy(WithoutMissing(Read<CallBackAPIDataUserArmy>(text, "2007")?.data, "2007"));

            // the levels are known only now, so the projectiles are chosen again from them
            PickArmyProjectiles();
            if (isLoadInitialDone)
            {
                FinishStep();
                return;
            }

            isLoadInitialDone = true;
            StartRoutine(PostUserArmyInitially());
        });
        yield break;
    }

    /// <summary>Asks the server (3006) for a row of every type the player has none of, then loads the armies again.</summary>
    public IEnumerator PostUserArmyInitially()
    {
        var missing = new List<PostUserArmyList>();
        foreach (var store in new[] { userArmyStore, userPotionStore })
        {
            foreach (var a in store.userArmyList ?? new List<UserArmy>())
            {
                if (a != null && a.iduser_character == 0)
                {
                    missing.Add(new PostUserArmyList
                    {
                        iduser_character = a.iduser_character,
                        idcharacter = a.idcharacter,
                        qty = a.qty,
                        army_qty_in_progress = a.army_qty_in_progress,
                        army_in_progress_counter = a.army_in_progress_counter,
                    });
                }
            }
        }

        RequestBody.Fill("3006", GameJson.ToJson(missing));
        RequestBody.PostFilled(text =>
        {
            var status = Read<CallBackAPIDataGlobal>(text, "3006")?.status;
            var key = status switch
            {
                300601 => "gs_pu_071",
                300602 or 300604 => "gs_pu_072",
                300603 => "gs_pu_073",
                300605 => "gs_pu_074",
                _ => null,
            };
            if (key != null)
            {
                APIGlobalCall.Instance._InternetProblemDebug(APIGlobalCall.LanguageText(key));
            }

            // the second pass reads whatever rows the server holds now, behind the screen if one shows
            StartRoutine(LoadUserArmy());
        });
        yield break;
    }

    /// <summary>Merges the server's rows into one entry per catalogue type and replays the training done while away.</summary>
    public void SaveDataUserArmy(List<UserArmy> rows)
    {
        ArgumentNullException.ThrowIfNull(rows);
        var armies = armyList.armyList ?? new List<ArmyDetail>();
        var potions = potionList.armyList ?? new List<ArmyDetail>();
        foreach (var row in rows)
        {
            var type = armies.FirstOrDefault(u => u != null && u.armyId == row.idcharacter)
                ?? potions.FirstOrDefault(u => u != null && u.armyId == row.idcharacter);
            if (type != null)
            {
                row.no_urut = type.no_urut;
                row.character_name = type.armyName;
                row.isThisProjectile = IsProjectile(type);
            }
        }

        var sorted = rows.ToList();
        SortStable(sorted, r => r.no_urut);
        userArmyStore.userArmyList = Defaults(armies);
        userPotionStore.userArmyList = Defaults(potions);

        var armyRows = sorted.Where(r => armies.Any(u => u != null && u.armyId == r.idcharacter)).ToList();
        var potionRows = sorted.Where(r => !armyRows.Contains(r) && potions.Any(u => u != null && u.armyId == r.idcharacter)).ToList();
        foreach (var row in armyRows)
        {
            Place(row, armies, userArmyStore.userArmyList);
        }

        foreach (var row in potionRows)
        {
            Place(row, potions, userPotionStore.userArmyList);
        }
    }

    /// <summary>
    /// Finishes the queued units the time away covers. The time away is added to the seconds
    /// already spent on the unit in training, so a unit finishes only when it has really had its
    /// whole training time.
    /// </summary>
    public static void ReplayTraining(UserArmy row, int timeToBuild)
    {
        ArgumentNullException.ThrowIfNull(row);
        if (row.level < 1)
        {
            row.level = 1;
        }

        float t = timeToBuild;

        // seconds away below zero (a server clock set back) or not a number count as none, so the
        // replay never undoes training
        if (!(row.time_diff > 0f))
        {
            row.time_diff = 0f;
        }

        row.time_diff += row.army_in_progress_counter;
        row.army_in_progress_counter = 0f;
        var queued = row.army_qty_in_progress;
        for (var i = 0; i < queued; i++)
        {
            if (row.time_diff >= t)
            {
                row.time_diff -= t;
                row.army_qty_in_progress--;
                row.qty++;
            }
        }

        if (row.army_qty_in_progress < 1)
        {
            row.army_in_progress_counter = 0f;
            row.time_diff = 0f;
        }
        else
        {
            row.army_in_progress_counter = row.time_diff;
        }

        row.total_time_to_train = (row.army_qty_in_progress * timeToBuild) + row.army_in_progress_counter;
    }

    private void Place(UserArmy row, List<ArmyDetail> catalogue, List<UserArmy> store)
    {
        var index = row.no_urut - 1;
        if (index < 0 || index >= catalogue.Count || index >= store.Count)
        {
            // not valid data: no catalogue entry holds this order, so the row cannot be placed
            Log.Warning($"Request 2007: the row of type {row.idcharacter} has order {row.no_urut}, outside the catalogue; left out.");
            return;
        }

        store[index] = row;
        ReplayTraining(row, catalogue[index].time_to_build);
    }

    private static List<UserArmy> Defaults(List<ArmyDetail> catalogue) => catalogue
        .Where(u => u != null)
        .Select(u => new UserArmy
        {
            idcharacter = u.armyId,
            character_name = u.armyName,
            level = 1,
            no_urut = u.no_urut,
            isThisProjectile = IsProjectile(u),
        })
        .ToList();

    private static bool IsProjectile(ArmyDetail type) => type.infoarmydata is { Count: > 0 } rows && rows[0]?.isthisprojectile == true;
}
