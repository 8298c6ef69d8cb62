namespace Game.Model;

/// <summary>One friend of the friend list.</summary>
public class FriendData
{
    public int iduser;
    public string? username;
    public string? trophy_rank;
    public string? trophy_tier;
    public int thropy;
    public int level_user;
}

/// <summary>The friend list, highest trophies first.</summary>
public class FriendListSO
{
    public List<FriendData>? myFriendList;
}

/// <summary>A visited friend's stats and structures per map.</summary>
public class FriendDataBaseFull
{
    public UserStatsData? userDataVisit;
    public List<UserStructureInMap>? userStructurVisit;
}

/// <summary>One leaderboard entry; the id and the trophies travel as text here.</summary>
public class LeaderboardDataDetail
{
    public string? iduser;
    public string? username;
    public string? trophy_rank;
    public string? trophy_tier;
    public string? thropy;
    public int level_user;
}

/// <summary>The leaderboard answer as a whole.</summary>
public class LeaderboardData
{
    public List<LeaderboardDataDetail>? data;
}

public class LeaderboardSO
{
    public LeaderboardData? leaderboardData;
}

/// <summary>The invited addresses of the e-mail referral; an absent list counts as empty.</summary>
public class StatusUserEmailReferral
{
    public List<NonAktifEmailReferral>? non_aktif;
    public List<AktifEmailReferral>? aktif;
}

public class NonAktifEmailReferral
{
    /// <summary>The invitation's id, sent back to withdraw it.</summary>
    public string? iduser_referal;

    public string? email;
}

public class AktifEmailReferral
{
    public string? idlog_referal;
    public string? email;
}
