using System.Collections;

namespace Game.Net;

/// <summary>One claimed achievement of the claims list (2035).</summary>
public class AchievementClaimRow
{
    public string? idachievement;
}

public class CallBackAchievementClaims
{
    public int status;
    public string? message;
    public string? errorMessage;
    public List<AchievementClaimRow>? data;
}

/// <summary>What a claim (3030) credited.</summary>
public class AchievementClaimData
{
    public string? idachievement;
    public int crystal;
    public int experience;
}

public class CallBackAchievementClaim
{
    public int status;
    public string? message;
    public string? errorMessage;
    public AchievementClaimData? data;
}

// The achievements' rewards on the server: which were claimed, and claiming one.
public partial class PostManager
{
    public const int AchievementUnknown = 303001;
    public const int AchievementNotReached = 303002;
    public const int AchievementClaimedBefore = 303003;

    /// <summary>The achievements whose reward the player has claimed (2035); <paramref name="done"/> gets their platform ids, none on a refusal.</summary>
    public IEnumerator LoadAchievementClaims(Action<IReadOnlyList<string>> done)
    {
        var ticket = new object();
        yield return TakeLock(ticket);
        Body("2035");
        Send(new Answer<CallBackAchievementClaims>(), a =>
        {
            ReleaseOwnLock(ticket);
            done(a.status == 200
                ? (a.record.data ?? new List<AchievementClaimRow>()).Select(r => r.idachievement).OfType<string>().ToList()
                : Array.Empty<string>());
        });
    }

    /// <summary>Claims an achievement's reward (3030); <paramref name="done"/> gets the status and, on 200, what the server credited.</summary>
    public IEnumerator ClaimAchievement(string idAchievement, Action<int, AchievementClaimData?> done)
    {
        var ticket = new object();
        yield return TakeLock(ticket);
        Body("3030", null, ("idachievement", idAchievement ?? string.Empty));
        Send(new Answer<CallBackAchievementClaim>(), a =>
        {
            ReleaseOwnLock(ticket);
            done(a.status, a.status == 200 ? a.record.data : null);
        });
    }
}
