using System.Collections;
using System.Globalization;
using Engine;
using Game.Model;
using Game.Startup;

namespace Game.Net;

public partial class PostManager
{
    /// <summary>False while the player's-clan request is out, true once its answer arrived.</summary>
    public bool isPostAnimationPanelComplete = true;

    /// <summary>A clan request changed the clan store; the clan panels redraw what it names.</summary>
    public event Action<ClanChange>? ClanChanged;

    /// <summary>The clan data the requests fill, shared with the clan panels.</summary>
    public ClanStore ClanData => Runtime.Assets.Store<ClanStore>(StorePaths.ClanStore);

    /// <summary>The clan types (2026); the first becomes the create form's type.</summary>
    public IEnumerator PostClanType() => ClanMaster<CallBackAPIDataClanType>("2026", a =>
    {
        var store = ClanData;
        store.listDataClanType = a.data ?? new List<DataClanType>();
        if (store.listDataClanType.Count > 0)
        {
            store.idClanType = store.listDataClanType[0].idclan_m_type;
            store.clanTypeName = store.listDataClanType[0].title;
        }

        return ClanChange.Types;
    });

    /// <summary>The clan icons (2027); the panel wires its icon buttons to them. Nothing is downloaded.</summary>
    public IEnumerator PostClanIcon() => ClanMaster<CallBackAPIDataClanIcon>("2027", a =>
    {
        ClanData.listDataClanIcon = a.data ?? new List<DataClanIcon>();
        return ClanChange.Icons;
    });

    /// <summary>The minimum-trophy options of a new clan (2032); the trophies-to-join text starts at "0".</summary>
    public IEnumerator PostClanMasterMinTrophy() => ClanMaster<CallBackAPIDataClanMinTrophy>("2032", a =>
    {
        var store = ClanData;
        store.listDataClanMinTrophy = a.data ?? new List<DataClanMinTrophy>();
        store.trophiesToJoin = "0";
        return ClanChange.MinTrophy;
    });

    /// <summary>The maximum-member options of a new clan (2033).</summary>
    public IEnumerator PostClanMasterMaxMember() => ClanMaster<CallBackAPIDataClanMaxMember>("2033", a =>
    {
        ClanData.listDataClanMaxMember = a.data ?? new List<DataClanMaxMember>();
        return ClanChange.MaxMember;
    });

    /// <summary>The clan invitations (2034); a change in their number shows the clan-house badge.</summary>
    public IEnumerator DownloadListInvite() => ClanMaster<CallBackAPIMyClan>("2034", a =>
    {
        var store = ClanData;
        store.listDataMyClanInbox = a.data ?? new List<DataMyClan>();
        if (store.listDataMyClanInbox.Count != store.previousInboxCount)
        {
            store.previousInboxCount = store.listDataMyClanInbox.Count;
            ClanChanged?.Invoke(ClanChange.Invitations);
            return ClanChange.InvitationBadge;
        }

        return ClanChange.Invitations;
    });

    /// <summary>No war log is kept: the rows are emptied and redrawn, without a request.</summary>
    public IEnumerator PostRequestWarLog()
    {
        ClanData.listWarLog = null;
        ClanChanged?.Invoke(ClanChange.WarLog);
        yield break;
    }

    /// <summary>
    /// The player's clan (2030): the first full membership makes the player a member of that clan
    /// and loads its members (2031); once the panel animation is over, the tab to show is announced.
    /// </summary>
    public IEnumerator PostMyClan()
    {
        var ticket = new object();
        yield return TakeLock(ticket);
        isPostAnimationPanelComplete = false;
        Body("2030", null, ("email", LoginData.InstanceLoginData.useremail));
        var answer = new Answer<CallBackAPIMyClan>();
        Send(answer, _ =>
        {
            ReleaseOwnLock(ticket);
            isPostAnimationPanelComplete = true;
        });
        yield return Wait.Until(() => answer.status != 0);

        var store = ClanData;
        store.dataMyClan = default;
        store.isInClan = false;
        store.listDataMyClanInbox = new List<DataMyClan>();
        foreach (var entry in answer.record.data ?? new List<DataMyClan>())
        {
            if (entry.user_status != 1)
            {
                continue;
            }

            store.isInClan = true;
            store.clanHirarki = (ClanHirarki)(entry.user_type - 1);
            store.dataMyClan = entry;
            StartRoutine(PostMyClanListAnggota(entry.idclan));
            break;
        }

        store.clanStatus = store.isInClan ? 1 : 0;
        ClanChanged?.Invoke(ClanChange.MyClan);

        yield return Wait.Until(() => Scene?.isAnimationPanelComplete ?? true);
        yield return Wait.Until(() => isPostAnimationPanelComplete);
        ClanChanged?.Invoke(ClanChange.MyClanTab);
    }

    /// <summary>The members of the player's clan (2031), into <c>dataMyClan.member</c>.</summary>
    public IEnumerator PostMyClanListAnggota(int idclan)
    {
        var ticket = new object();
        yield return TakeLock(ticket);
        Body("2031", null, ("idclan", idclan.ToString(CultureInfo.InvariantCulture)));
        Send(new Answer<CallBackAPIMyClanAnggota>(), a =>
        {
            ReleaseOwnLock(ticket);
            ClanData.dataMyClan.member = a.record.data.member;
            ClanChanged?.Invoke(ClanChange.Members);
        });
    }

    /// <summary>A clan request without fields whose answer only fills the store; the lock is free on any answer.</summary>
    private IEnumerator ClanMaster<T>(string code, Func<T, ClanChange> store)
        where T : new()
    {
        var ticket = new object();
        yield return TakeLock(ticket);
        Body(code);
        Send(new Answer<T>(), a =>
        {
            ReleaseOwnLock(ticket);
            ClanChanged?.Invoke(store(a.record));
        });
    }
}
