using Game.Model;

namespace Game.Net;

/// <summary>The answer envelope without data; routines that need only the status read this.</summary>
public class CallBackAPIDataGlobal
{
    public int status;
    public string? message;
    public string? errorMessage;
}

/// <summary>The envelope reduced to its status, as the transport reads every answer.</summary>
public class CallBackAPIOnlyStatus
{
    public int status;
}

/// <summary>Sign-in answer; the first row carries the API key.</summary>
public class CallBackAPIData
{
    public int status;
    public string? message;
    public string? errorMessage;
    public List<DataCallBack>? data;
}

/// <summary>Tutorial checkpoint answer.</summary>
public class CallBackAPITutorial
{
    public int status;
    public string? message;
    public string? errorMessage;
    public List<TutorialData>? data;
}

/// <summary>Answer whose data is a text (logout, tutorial reset).</summary>
public class CallBackAPIReset
{
    public int status;
    public string? message;
    public string? errorMessage;
    public string? data;
}

/// <summary>Version check answer.</summary>
public class CallBackCheckAPKVersion
{
    public int status;
    public string? message;
    public string? errorMessage;
    public CheckAPKVersion? data;
}

/// <summary>Profile check answer.</summary>
public class CallBackAPICekProfile
{
    public int status;
    public string? message;
    public string? errorMessage;
    public DataCekProfile? data;
}

/// <summary>Whether new obstacles may appear.</summary>
public class CallbackCekSpawnObstacle
{
    public int status;
    public string? message;
    public string? errorMessage;
    public CallbackStatusCekSpawObstacle? data;
}

/// <summary>Maintenance check answer.</summary>
public class CallBackMaintenanceData
{
    public int status;
    public string? message;
    public string? errorMessage;
    public MaintenanceData? data;
}

/// <summary>Map price answer; carries data only.</summary>
public class CallBackAPIMapCost
{
    public List<MapCost>? data;
}

/// <summary>Army or hero master answer; carries data only.</summary>
public class CallBackAPIDataMasterArmy
{
    public List<ArmyDetail>? data;
}

/// <summary>Structure master answer.</summary>
public class CallBackAPIDataMasterStructure
{
    public int status;
    public string? message;
    public string? errorMessage;
    public List<ListInfoStructureData>? data;
}

/// <summary>Quest level answer.</summary>
public class CallBackAPIQuestReward
{
    public int status;
    public string? message;
    public string? errorMessage;
    public List<RewardMapData>? data;
}

/// <summary>Enemy structures of one quest level.</summary>
public class CallBackApiQuestStructure
{
    public int status;
    public string? message;
    public string? errorMessage;
    public List<QuestStructureData>? data;
}

/// <summary>Shop master answer.</summary>
public class CallBackAPIDataMasterShop
{
    public int status;
    public string? message;
    public string? errorMessage;
    public ShopDataClass? data;
}

/// <summary>The player's structures per map (village load, new structure, bought map).</summary>
public class CallBackAPIUserStructure
{
    public int status;
    public string? message;
    public string? errorMessage;
    public UserStructureBuilding? data;
}

/// <summary>The player's army stock; carries data only.</summary>
public class CallBackAPIDataUserArmy
{
    public List<UserArmy>? data;
}

/// <summary>The player's stats.</summary>
public class CallBackAPIUserStats
{
    public int status;
    public string? message;
    public string? errorMessage;
    public UserStatsData? data;
}

/// <summary>Castle requirements of every level.</summary>
public class CallBackAPIDataMasterCastleRequirement
{
    public int status;
    public string? message;
    public string? errorMessage;
    public List<CastelRequirement>? data;
}

/// <summary>Unlocks of every castle level.</summary>
public class CallBackAPIUnlockStructureMaster
{
    public int status;
    public string? message;
    public string? errorMessage;
    public List<UnlockStructuresList>? data;
}

/// <summary>The player's heroes; carries data only.</summary>
public class CallBackAPIUserHeroes
{
    public UserHero? data;
}

/// <summary>In-app crystal packs.</summary>
public class CallBackDataShopIAP
{
    public int status;
    public string? message;
    public string? errorMessage;
    public List<DataShopIAP>? data;
}

/// <summary>Experience table.</summary>
public class CallBackEXPDATA
{
    public int status;
    public string? message;
    public string? errorMessage;
    public List<MaxEXPData>? data;
}

/// <summary>Inbox answer.</summary>
public class CallBackAPIInbox
{
    public int status;
    public string? message;
    public string? errorMessage;
    public List<InboxData>? data;
}

/// <summary>Friend list answer.</summary>
public class CallBackFriendList
{
    public int status;
    public string? message;
    public string? errorMessage;
    public List<FriendData>? data;
}

/// <summary>Potion master answer; carries data only.</summary>
public class CallBackPotionData
{
    public List<ArmyDetail>? data;
}

/// <summary>The player's obstacles.</summary>
public class CallbackLoadUserObstacle
{
    public int status;
    public string? message;
    public string? errorMessage;
    public List<CallbackUserObstacle>? data;
}

/// <summary>E-mail referral answers; the server spells the third key in lower case.</summary>
public class CallbackDataListEmailReferral
{
    public int status;
    public string? message;
    public string? errormessage;
    public StatusUserEmailReferral? data;
}

/// <summary>Quest reward answer.</summary>
public class CallBackPostReward
{
    public int status;
    public string? message;
    public string? errorMessage;
    public PostReward? data;
}

/// <summary>Shield purchase answer; the server spells the third key in lower case.</summary>
public class CallbackDataShield
{
    public int status;
    public string? message;
    public string? errormessage;
    public UserShield? data;
}

/// <summary>A friend's village.</summary>
public class CallBackVisitSomeone
{
    public int status;
    public string? message;
    public string? errorMessage;
    public FriendDataBaseFull? data;
}

/// <summary>A new obstacle's server row.</summary>
public class CallbackPostUserObstacle
{
    public int status;
    public string? message;
    public string? errorMessage;
    public CallbackUserObstacle? data;
}

// The clan answers are value records like the clan records they carry.

/// <summary>Clan types.</summary>
public struct CallBackAPIDataClanType
{
    public int status;
    public string? message;
    public string? errorMessage;
    public List<DataClanType>? data;
}

/// <summary>Clan icons.</summary>
public struct CallBackAPIDataClanIcon
{
    public int status;
    public string? message;
    public string? errorMessage;
    public List<DataClanIcon>? data;
}

/// <summary>Minimum-trophy options of a new clan.</summary>
public struct CallBackAPIDataClanMinTrophy
{
    public int status;
    public string? message;
    public string? errorMessage;
    public List<DataClanMinTrophy>? data;
}

/// <summary>Maximum-member options of a new clan.</summary>
public struct CallBackAPIDataClanMaxMember
{
    public int status;
    public string? message;
    public string? errorMessage;
    public List<DataClanMaxMember>? data;
}

/// <summary>Suggested or searched clans.</summary>
public struct CallBackAPISearchClanList
{
    public int status;
    public string? message;
    public string? errorMessage;
    public List<DataSearchClanList>? data;
}

/// <summary>The player's clan memberships, or the clan invitations.</summary>
public struct CallBackAPIMyClan
{
    public int status;
    public string? message;
    public string? errorMessage;
    public List<DataMyClan>? data;
}

/// <summary>A clan with its member list.</summary>
public struct CallBackAPIMyClanAnggota
{
    public int status;
    public string? message;
    public string? errorMessage;
    public DataMyClan data;
}
