using System.Collections;
using System.Globalization;
using Engine;
using Game.Core;
using Game.Model;

namespace Game.Net;

// The clan requests that change something or list other clans: suggestions and search, create, join or
// invite, leave or remove, role change with the leader's hand-over, and accepting an invitation.
public partial class PostManager
{
    /// <summary>The join answers' notices by status; 302205 and 302206 say 007 and 006.</summary>
    public static readonly IReadOnlyDictionary<int, string> JoinNotices = new Dictionary<int, string>
    {
        [200] = "cl_msg_001",
        [302201] = "cl_msg_002",
        [302202] = "cl_msg_003",
        [302203] = "cl_msg_004",
        [302204] = "cl_msg_005",
        [302205] = "cl_msg_007",
        [302206] = "cl_msg_006",
    };

    /// <summary>The suggested clans (2028).</summary>
    public IEnumerator PostRequestSuggestionListAllClan() => SearchList(() => Body("2028"));

    /// <summary>The clans of type <paramref name="idClanType"/> whose name holds <paramref name="arg"/> (3024).</summary>
    public IEnumerator PostRequestSuggestionListAllClan(int idClanType, string arg) =>
        SearchList(() => Body("3024", null, ("idclan_m_type", Number(idClanType)), ("name", arg ?? string.Empty)));

    /// <summary>
    /// Creates a clan (3021). Only an accepted clan costs the price: then the coins leave the purse and
    /// the counter runs down; any answer returns the panel to its default tab, which reloads the clan.
    /// </summary>
    public IEnumerator PostCreateClan(string clanType, string clanIcon, string clanName, string clanDes, string clanMinTropy)
    {
        var ticket = new object();
        yield return TakeLock(ticket);
        Body("3021", null, ("idclan_m_type", clanType), ("idclan_m_icon", clanIcon), ("name", clanName ?? string.Empty),
            ("description", clanDes ?? string.Empty), ("minimun_tropy", clanMinTropy ?? "0"));
        Send(new Answer<CallBackAPIDataGlobal>(), a =>
        {
            ReleaseOwnLock(ticket);
            var context = GameManager._instance;
            if (a.status == 200 && context?.userStatsDataStore?.userStatsData is { } stats)
            {
                stats.coin -= context.uiPanelClan?.createClanPrice ?? 0;
                if (context.uiManager is { IsDestroyed: false } hud)
                {
                    hud.StartRoutine(hud.GradualSubstractResources(TypePurchase.Coin));
                }
            }

            ClanChanged?.Invoke(ClanChange.DefaultTab);
        });
    }

    /// <summary>
    /// Asks to join a clan (status 1, the player's own id) or invites a player to the own clan (status 2) (3022).
    /// An accepted join reloads the clan and welcomes the player; the refusals each have their notice.
    /// </summary>
    public IEnumerator PostRequestJoinClan(int idClan, int idStatus, int idUser)
    {
        var ticket = new object();
        yield return TakeLock(ticket);
        Body("3022", null, ("idclan", Number(idClan)), ("iduser", Number(idUser)), ("status", Number(idStatus)));
        Send(new Answer<CallBackAPIDataGlobal>(), a =>
        {
            ReleaseOwnLock(ticket);
            if (a.status == 200)
            {
                ClanChanged?.Invoke(ClanChange.DefaultTab);
                ClanChanged?.Invoke(ClanChange.Joined);
            }

            if (JoinNotices.TryGetValue(a.status, out var key) && SuperMessageManager.instance is { IsDestroyed: false } notices)
            {
                notices.DisplayMassage(Text(key), a.status == 200 ? notices.successLogo ?? notices.notifLogo : notices.notifLogo);
            }
        });
    }

    /// <summary>Leaves the clan (the player's own id), removes a member or turns an invitation down (3023); the panel returns to its default tab.</summary>
    public IEnumerator PostLeaveOrRemoveClan(int iduser, int idclan)
    {
        var ticket = new object();
        yield return TakeLock(ticket);
        var members = ClanData.dataMyClan.member?.Count ?? 0;
        Body("3023", null, ("iduser", Number(iduser)), ("idclan", Number(idclan)), ("sisa", Number(members)));
        Send(new Answer<CallBackAPIDataGlobal>(), _ =>
        {
            ReleaseOwnLock(ticket);
            ClanChanged?.Invoke(ClanChange.DefaultTab);
        });
    }

    /// <summary>
    /// Gives a member a new role (3028), after a reload of the player's clan. The row shows the new role
    /// only when the server accepted it; a new leader means the old one stepped down, so the clan is read again.
    /// Any answer closes the role pop-up.
    /// </summary>
    public IEnumerator PostChangeMemberType(int iduser_clan, int idtype_plus_one, int indexMemberInArray, Action<bool>? answered = null)
    {
        StartRoutine(PostMyClan());
        var ticket = new object();
        yield return TakeLock(ticket);
        Body("3028", null, ("iduser_clan", Number(iduser_clan)), ("type", Number(idtype_plus_one)));
        Send(new Answer<CallBackAPIDataGlobal>(), a =>
        {
            var members = ClanData.dataMyClan.member;
            if (a.status == 200 && members != null && indexMemberInArray >= 0 && indexMemberInArray < members.Count)
            {
                members[indexMemberInArray].user_type = idtype_plus_one;
            }

            ClanChanged?.Invoke(ClanChange.RoleChanged);
            ReleaseOwnLock(ticket);
            if (a.status == 200 && idtype_plus_one == 1)
            {
                StartRoutine(PostMyClan());
            }

            answered?.Invoke(a.status == 200);
        });
    }

    /// <summary>
    /// The leader's hand-over: the co-leader (<paramref name="idUserCoLeader"/> is his membership id) becomes
    /// leader, and once the server has accepted that the old leader leaves; a refused hand-over leaves nobody.
    /// </summary>
    public IEnumerator MakeColeaderLeaderAndLeave(int idUserLeader, int idUserCoLeader, int idIndexCoLeader, int idClan)
    {
        bool? accepted = null;
        StartRoutine(PostChangeMemberType(idUserCoLeader, 1, idIndexCoLeader, ok => accepted = ok));
        yield return Wait.Until(() => accepted != null);
        if (accepted == true)
        {
            StartRoutine(PostLeaveOrRemoveClan(idUserLeader, idClan));
        }
    }

    /// <summary>Accepts an invitation to a clan (3029, status 1) as the player himself, who is in no clan yet; the answer is not read.</summary>
    public IEnumerator ChangeClanStatus(int _idClan, int _status)
    {
        var ticket = new object();
        yield return TakeLock(ticket);
        Body("3029", null, ("idclan", Number(_idClan)), ("iduser", Number(Game.Startup.LoginData.InstanceLoginData.id_user)), ("status", Number(_status)));
        Send(new Answer<CallBackAPIDataGlobal>(), _ => ReleaseOwnLock(ticket));
    }

    private IEnumerator SearchList(Action body)
    {
        var ticket = new object();
        yield return TakeLock(ticket);
        body();
        Send(new Answer<CallBackAPISearchClanList>(), a =>
        {
            ReleaseOwnLock(ticket);
            ClanData.listDataSearchClanList = a.record.data ?? new List<DataSearchClanList>();
            ClanChanged?.Invoke(ClanChange.SearchList);
        });
    }

    private static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);
}
