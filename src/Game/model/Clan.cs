namespace Game.Model;

// The clan records are value records: the clan panel keeps copies, not shared references.

/// <summary>One clan membership of the player as the server sends it.</summary>
public struct DataMyClan
{
    public string? clan_name;
    public string? user_name;
    public string? clan_title_icon;
    public string? description;
    public string? clanLocation;
    public string? shareString;
    public string? inviter_name;
    public int totalPoint;
    public int idclan;
    public int iduser;
    public int iduser_clan;

    /// <summary>The role + 1: 1 leader, 2 co-leader, 3 elder, 4 member.</summary>
    public int user_type;

    /// <summary>1 member, 2 pending.</summary>
    public int user_status;

    public int clan_idclan_m_icon;
    public int clan_idclan_m_type;
    public int minimun_tropy;
    public int max_jumlah;
    public int jumlah_member;
    public int warsWon;
    public int warWinStreak;
    public int warFrequency;
    public int sisa;
    public int idinviter;
    public List<DataAnggotaClan>? member;
}

/// <summary>One member of a clan.</summary>
public class DataAnggotaClan
{
    public int iduser;
    public int iduser_clan;
    public int user_type;
    public int user_status;
    public int level;
    public string? clan_name;
    public string? user_name;
    public string? trophy_rank;
}

public class UserClan
{
    public int armyDonated;
    public int armyReceived;
    public int attackWon;
    public int defendWon;
}

/// <summary>The player's role in a clan; the server's user_type is the role + 1.</summary>
public enum ClanHirarki
{
    Leader = 0,
    CoLeader = 1,
    Elder = 2,
    Member = 3,
}

/// <summary>
/// The clan data of the main scene: the clan requests write it, the clan and clan-house panels
/// read it and redraw when the request routines say what changed.
/// </summary>
public class ClanStore
{
    public UserClan? userClan;

    public List<DataClanType>? listDataClanType;
    public List<DataClanIcon>? listDataClanIcon;
    public List<DataClanMinTrophy>? listDataClanMinTrophy;
    public List<DataClanMaxMember>? listDataClanMaxMember;
    public List<DataSearchClanList>? listDataSearchClanList;

    /// <summary>The player's clan with its members; empty (all 0, texts and members absent) outside a clan.</summary>
    public DataMyClan dataMyClan;

    public bool isInClan;
    public ClanHirarki clanHirarki;

    /// <summary>1 in a clan, else 0: the tab the clan panel shows after a reload.</summary>
    public int clanStatus;

    /// <summary>The type chosen on the create form, and its text.</summary>
    public int idClanType;

    public string? clanTypeName;

    /// <summary>The create form's trophies-to-join text.</summary>
    public string? trophiesToJoin;

    /// <summary>The war-log rows; absent draws none.</summary>
    public List<DataWarLog>? listWarLog;

    /// <summary>The clan invitations of the clan house.</summary>
    public List<DataMyClan>? listDataMyClanInbox;

    public int previousInboxCount;
}

public struct DataClanType
{
    public int idclan_m_type;
    public string? title;
}

public struct DataClanIcon
{
    public int idclan_m_icon;
    public string? title;
    public string? description;
    public string? name;
    public string? url;
}

public struct DataClanMinTrophy
{
    public int idclan_m_thropy;
    public int jumlah;
}

public struct DataClanMaxMember
{
    public int idclan_m_member;
    public int jumlah;
}

/// <summary>One clan of the suggestion or search list.</summary>
public struct DataSearchClanList
{
    public int idclan;
    public int idclan_m_type;
    public string? title_type;
    public int idclan_m_icon;
    public string? title_icon;
    public string? name;
    public string? description;
    public int minimun_tropy;
    public int max_jumlah;

    /// <summary>Free places.</summary>
    public int sisa;
}

public struct DataWarLog
{
    public string? playerClanName;
    public string? enemyClanName;
}
