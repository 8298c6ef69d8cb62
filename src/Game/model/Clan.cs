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

public class ClanStore
{
    public UserClan? userClan;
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
