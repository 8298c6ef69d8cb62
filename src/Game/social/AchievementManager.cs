using System.Globalization;
using Engine;
using Game.Core;
using Game.Model;
using Game.Net;
using Game.Platform;

namespace Game.Social;

/// <summary>One achievement of the local reward table.</summary>
public class AchievementDataReward
{
    public bool isClaimed;
    public bool isAchCompleted;
    public bool isAchHidden;
    public string? idGoogle;
    public string? title;
    public string? descAch;
    public string? descUnach;
    public int id;
    public int crystal;
    public int xp;

    /// <summary>0 to 100; -1 until the platform's progress was copied in.</summary>
    public double percentCompleted = -1;
}

public class ListAchDataReward
{
    public List<AchievementDataReward> AchievementDataReward = new();
}

/// <summary>One achievement as the platform describes it.</summary>
public class AchievementDataGoogleDetail
{
    public string? id;
    public string? title;
    public string? descAch;
    public string? descUnach;
    public double percentAchCompleted;
    public bool isAchCompleted;
    public bool isAchHidden;
}

public class AchievementSO
{
    public ListAchDataReward listAchDataReward = new();
    public List<AchievementDataGoogleDetail> achData = new();
}

/// <summary>One row of the achievements list.</summary>
public sealed class AchievementBox : Component
{
    public UiText? titleText;
    public UiText? descText;
    public UiText? rewardText;
    public UiText? percentText;
    public UiSlider? progressSlider;
    public UiButton? buttonAchievement;

    /// <summary>Shows one table entry: its text by whether it is completed, its progress and its reward.</summary>
    public void Show(AchievementDataReward entry)
    {
        ArgumentNullException.ThrowIfNull(entry);
        Set(titleText, entry.title ?? string.Empty);
        Set(descText, (entry.isAchCompleted ? entry.descAch : entry.descUnach) ?? string.Empty);
        Set(rewardText, string.Create(CultureInfo.InvariantCulture, $"{entry.crystal} crystals, {entry.xp} XP"));
        var percent = Math.Clamp(entry.percentCompleted, 0, 100);
        Set(percentText, entry.percentCompleted < 0 ? "Sign in to track" : string.Create(CultureInfo.InvariantCulture, $"{percent:0}%"));
        if (progressSlider != null)
        {
            progressSlider.Value = (float)(percent / 100);
        }

        if (buttonAchievement != null)
        {
            buttonAchievement.Interactable = entry.isAchCompleted && !entry.isClaimed;
            if (buttonAchievement.Owner.FindChild("Label")?.GetComponent<UiText>() is { } label)
            {
                label.Text = entry.isClaimed ? AchievementManager.ClaimedLabel : AchievementManager.ClaimLabel;
            }
        }
    }

    private static void Set(UiText? text, string value)
    {
        if (text != null)
        {
            text.Text = value;
        }
    }
}

/// <summary>
/// The achievements: the local reward table (asset "AchievementJSON") beside the progress the
/// games-services platform keeps, the workshop achievement's report, and claiming a row.
/// </summary>
public sealed partial class AchievementManager : Component
{
    public const string AssetName = "AchievementJSON";
    private const string BuiltInResource = "Game.social.AchievementJSON.json";

    public AchievementSO achievementSO = new();
    public SceneObject? achievementGO;
    public SceneObject? achievementParent;
    public string achievementJson = string.Empty;
    public bool isDone;

    /// <summary>The platform's id of the workshop achievement (a setting of the games-services account).</summary>
    public string workshopAchievementId = "ach_workshop";

    // the other achievements' platform ids, settings of the same account, and what completes each
    public string castleAchievementId = "ach_castle";
    public string trophyAchievementId = "ach_trophies";
    public string friendAchievementId = "ach_friend";

    public const int CastleLevelGoal = 5;
    public const int TrophyGoal = 1000;

    public const string ClaimedLabel = "Claimed";
    public const string ClaimLabel = "Claim";

    /// <summary>The claims sent and not answered yet, by table entry id: a second press waits for the first.</summary>
    private readonly HashSet<int> _claiming = new();

    protected override void OnCreate()
    {
        if (!Runtime.Assets.Contains(AssetName))
        {
            Runtime.Assets.Register(AssetName, () => BuiltInTable());
        }

        achievementJson = Runtime.Assets.Load<string>(AssetName) ?? string.Empty;
        if (GameJson.TryFromJson<ListAchDataReward>(achievementJson, out var table))
        {
            achievementSO.listAchDataReward = table;
        }
    }

    private static string BuiltInTable()
    {
        using var stream = typeof(AchievementManager).Assembly.GetManifestResourceStream(BuiltInResource)
            ?? throw new InvalidOperationException($"The built-in {AssetName} is missing.");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    private List<AchievementDataReward> Table => achievementSO.listAchDataReward.AchievementDataReward;

    /// <summary>Copies the platform's progress of the player into the table.</summary>
    public void UpdateProgressAchievement()
    {
        PlatformServices.GamesServices.LoadAchievements(list =>
        {
            if (IsDestroyed)
            {
                return;
            }

            if (list.Count == 0)
            {
                Log.Info("failed to load achievements");
                return;
            }

            foreach (var achievement in list)
            {
                foreach (var entry in Table.Where(e => e.idGoogle == achievement.Id))
                {
                    entry.percentCompleted = achievement.PercentCompleted;
                    entry.isAchCompleted = achievement.Completed;
                    entry.isAchHidden = achievement.Hidden;
                }
            }

            DrawRows();
        });
    }

    /// <summary>Copies the platform's descriptions held in the store into the table.</summary>
    public void CompareReward()
    {
        foreach (var entry in Table)
        {
            foreach (var detail in achievementSO.achData.Where(d => d.id == entry.idGoogle))
            {
                entry.percentCompleted = detail.percentAchCompleted;
                entry.isAchCompleted = detail.isAchCompleted;
                entry.isAchHidden = detail.isAchHidden;
                entry.title = detail.title + " " + detail.percentAchCompleted.ToString(CultureInfo.InvariantCulture);
                entry.descAch = detail.id + " " + (detail.isAchCompleted ? "True" : "False");
                entry.descUnach = entry.descAch;
            }
        }
    }

    /// <summary>The workshop achievement's progress for a number of workshops: 0 up to two, 100 from three on.</summary>
    public static double WorkshopProgress(int workshops) => workshops >= 4 ? 100 : workshops / 3 * 100;

    /// <summary>Reports the workshop achievement's progress from the workshops on the home map.</summary>
    public void CekJumlahWorkshop()
    {
        var counters = GameManager._instance?.userStatsDataStore?.structureCounters;
        var index = StructureKinds.BuilderHut - 1;
        var n = counters != null && index < counters.Count && counters[index]?.totalStructureEveryMap is { Count: > 0 } perMap ? perMap[0] : 0;
        Log.Info("jumlah Workshop " + n.ToString(CultureInfo.InvariantCulture));
        UnlockAchievement(workshopAchievementId, WorkshopProgress(n));
    }

    /// <summary>The castle achievement: the castle's level on the home map against the level that completes it.</summary>
    public void CekCastleLevel()
    {
        var home = GameManager._instance?.userStructureListStore?.userStructureBuilding is { Count: > 0 } maps ? maps[0]?.userStructureMap : null;
        var level = home?.Where(s => s.idbuildings == StructureKinds.Castle).Select(s => s.structure_level).DefaultIfEmpty(0).Max() ?? 0;
        UnlockAchievement(castleAchievementId, Percent(level, CastleLevelGoal));
    }

    /// <summary>The trophy achievement: the player's trophies against the number that completes it.</summary>
    public void CekTrophies() =>
        UnlockAchievement(trophyAchievementId, Percent(GameManager._instance?.userStatsDataStore?.userStatsData?.trophy ?? 0, TrophyGoal));

    /// <summary>The friend achievement: complete once the player has a friend on the list; a list not read yet is read first.</summary>
    public void CekFriends()
    {
        var context = GameManager._instance;
        if (context?.friendListSO?.myFriendList == null && context?.postManager is { } post)
        {
            StartRoutine(FriendsThenReport(post));
            return;
        }

        UnlockAchievement(friendAchievementId, context?.friendListSO?.myFriendList is { Count: > 0 } ? 100 : 0);
    }

    private System.Collections.IEnumerator FriendsThenReport(PostManager post)
    {
        post.StartRoutine(post.FriendList());
        yield return null;
        yield return Wait.Until(() => post.isDone);
        if (GameManager._instance?.friendListSO?.myFriendList != null)
        {
            CekFriends();
        }
    }

    /// <summary>A friend was just made: the friend achievement is complete.</summary>
    public void FriendMade() => UnlockAchievement(friendAchievementId, 100);

    /// <summary>A construction finished: the workshop and castle achievements follow their structures.</summary>
    public void StructureFinished(int idbuildings)
    {
        if (idbuildings == StructureKinds.BuilderHut)
        {
            CekJumlahWorkshop();
        }
        else if (idbuildings == StructureKinds.Castle)
        {
            CekCastleLevel();
        }
    }

    /// <summary>Every achievement's progress from the village as it stands (the achievements list opening).</summary>
    public void CheckAll()
    {
        CekJumlahWorkshop();
        CekCastleLevel();
        CekTrophies();
        CekFriends();
    }

    /// <summary>Progress in percent of a goal, at most 100.</summary>
    public static double Percent(int have, int goal) => goal <= 0 ? 100 : Math.Clamp(have * 100.0 / goal, 0, 100);

    /// <summary>Reports progress of one achievement when signed in, then refreshes the table.</summary>
    public void UnlockAchievement(string id, double progress)
    {
        var services = PlatformServices.GamesServices;
        if (!services.IsSignedIn)
        {
            return;
        }

        services.ReportAchievement(id, progress, _ =>
        {
            if (!IsDestroyed)
            {
                UpdateProgressAchievement();
            }
        });
    }

    /// <summary>
    /// Claims row <paramref name="idAch"/> - 1: its claim button is disabled and the server asked to
    /// credit the reward (3030); the crystals and experience it credited reach the purse and the HUD.
    /// A refusal says so and gives the button back, unless the reward was claimed before.
    /// </summary>
    public void PostClaimAch(int idAch)
    {
        if (achievementParent != null && idAch >= 1 && idAch <= achievementParent.ChildCount
            && achievementParent.GetChild(idAch - 1).GetComponent<AchievementBox>()?.buttonAchievement is { } button)
        {
            button.Interactable = false;
        }

        var entry = Table.FirstOrDefault(e => e.id == idAch);
        var post = GameManager._instance?.postManager;
        if (entry?.idGoogle is not { } id || post == null || entry.isClaimed || !_claiming.Add(idAch))
        {
            return;
        }

        post.StartRoutine(post.ClaimAchievement(id, (status, credited) =>
        {
            _claiming.Remove(idAch);
            if (IsDestroyed)
            {
                return;
            }

            if (status == 200 && credited != null)
            {
                entry.isClaimed = true;
                Credit(credited);
                Notice(string.Create(CultureInfo.InvariantCulture, $"{entry.title}: {credited.crystal} crystals and {credited.experience} XP."), n => n.successLogo);
            }
            else if (status == PostManager.AchievementClaimedBefore)
            {
                entry.isClaimed = true;
                Notice(ClaimedBeforeText, n => n.notifLogo);
            }
            else
            {
                Notice(status == PostManager.AchievementNotReached ? NotReachedText : ClaimFailedText, n => n.notifLogo);
            }

            DrawRows();
        }));
    }

    public const string ClaimedBeforeText = "This reward was claimed before.";
    public const string NotReachedText = "The server does not see this achievement reached yet.";
    public const string ClaimFailedText = "The reward could not be claimed. Please try again.";

    /// <summary>Marks the rows the server says were claimed, then redraws them.</summary>
    public void LoadClaims()
    {
        if (GameManager._instance?.postManager is not { } post)
        {
            return;
        }

        post.StartRoutine(post.LoadAchievementClaims(claimed =>
        {
            if (IsDestroyed)
            {
                return;
            }

            foreach (var entry in Table.Where(e => e.idGoogle != null && claimed.Contains(e.idGoogle)))
            {
                entry.isClaimed = true;
            }

            DrawRows();
        }));
    }

    // what the server credited goes into the purse and the experience bar, counted up on the HUD
    private static void Credit(Net.AchievementClaimData credited)
    {
        if (GameManager._instance is not { } context)
        {
            return;
        }

        if (credited.crystal > 0)
        {
            context.ConvertCrystal(credited.crystal, true);
            if (context.uiManager is { } hud)
            {
                hud.StartRoutine(hud.GradualSubstractResources(TypePurchase.Crystal));
            }
        }

        if (credited.experience > 0)
        {
            context.calculaterManager?.CalculateUserExp(credited.experience);
        }
    }

    private static void Notice(string text, Func<SuperMessageManager, Sprite?> logo)
    {
        if (SuperMessageManager.instance is { IsDestroyed: false } notices)
        {
            notices.DisplayMassage(text, logo(notices));
        }
    }

    /// <summary>One row per table entry under the list, in table order.</summary>
    public void DrawRows()
    {
        if (achievementParent == null || achievementGO == null)
        {
            return;
        }

        for (var i = 0; i < Table.Count; i++)
        {
            var row = i < achievementParent.ChildCount ? achievementParent.GetChild(i) : SceneObject.Instantiate(achievementGO, achievementParent);
            row.SetActive(!Table[i].isAchHidden);
            var box = row.GetComponent<AchievementBox>();
            box?.Show(Table[i]);
            if (box?.buttonAchievement is { } claim)
            {
                var id = Table[i].id;
                claim.OnClick.RemoveAllListeners();
                claim.OnClick.AddListener(() => PostClaimAch(id));
            }
        }
    }
}
