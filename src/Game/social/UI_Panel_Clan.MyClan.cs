using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine;
using Game.Core;
using Game.Model;
using Game.Net;

namespace Game.Social;

// The player's clan: the info block, the member rows, the role pop-up, removing, leaving with the
// leader's hand-over, and the confirm dialog every clan action goes through.
public sealed partial class UI_Panel_Clan
{
    /// <summary>The message of the leader's hand-over, as the game says it.</summary>
    public const string HandOverMessage = "Make Co-Leader new Leader and leave?";

    /// <summary>How far from the middle of the member list a row's pop-up may follow it before it closes.</summary>
    public float popUpFollowBand = 45f;

    public List<Content_Clan_MyClan> listUserInClan = new();
    public SceneObject? templateUser;
    public SceneObject? templateUserLeader;
    public SceneObject? parentListUser;

    public SceneObject? popUpMemberInfoIfLeader_ContentParent;
    public SceneObject? popUpMemberInfoIfLeader;
    public SceneObject? templateMemberType;
    public Transform? selectedMemberTransf;
    public SceneObject? memberTypeFromImg;
    public SceneObject? memberTypeFromImgOther;
    public Vector3 newPosForImg;

    public UiText? clanName_tx;
    public UiText? totalPoint_value;
    public UiText? warsWon_value;
    public UiText? warWinStreak_value;
    public UiText? members_value;
    public UiText? type_value;
    public UiText? requiredTrphies_value;
    public UiText? warFrequency_value;
    public UiText? clanLocation_value;
    public UiImage? myClanLogo_img;
    public UiButton? leaveClan;

    /// <summary>The role of a member as shown: the role's name, or for a type outside 1..4 the type - 1.</summary>
    public static string RoleName(int userType) => userType is >= 1 and <= 4
        ? ((ClanHirarki)(userType - 1)).ToString()
        : (userType - 1).ToString(CultureInfo.InvariantCulture);

    private static PostManager? Post => GameManager._instance?.postManager;

    private static string Text(string key) => APIGlobalCall.LanguageText(key);

    private static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>The role pop-up is open (its scale is not 0).</summary>
    public bool isPopUpOpen => popUpMemberInfoIfLeader_ContentParent is { } p && p.Transform.LocalScale.X != 0;

    /// <summary>Fills the info block from the player's clan.</summary>
    public void UpdateUIMyClan()
    {
        var clan = dataMyClan;
        SetText(clanName_tx, clan.clan_name ?? string.Empty);
        SetText(totalPoint_value, Number(clan.totalPoint));
        SetText(warsWon_value, Number(clan.warsWon));
        SetText(warWinStreak_value, Number(clan.warWinStreak));
        SetText(members_value, Number(clan.jumlah_member) + "/" + Number(clan.max_jumlah));
        SetText(requiredTrphies_value, Number(clan.minimun_tropy));
        SetText(warFrequency_value, Number(clan.warFrequency));
        SetText(clanLocation_value, clan.clanLocation ?? string.Empty);
        var types = clanData.listDataClanType;
        if (clan.clan_idclan_m_type > 0 && types != null && clan.clan_idclan_m_type <= types.Count)
        {
            SetText(type_value, types[clan.clan_idclan_m_type - 1].title ?? string.Empty);
        }

        if (myClanLogo_img != null)
        {
            myClanLogo_img.Sprite = IconSprite(clan.clan_idclan_m_icon);
            myClanLogo_img.Owner.SetActive(clan.idclan != 0);
        }
    }

    /// <summary>Rebuilds the member rows: officer rows with actions for an officer, plain rows for a member.</summary>
    public void UpdateUIMyClanListInfo()
    {
        var officer = isInClan && clanHirarki <= ClanHirarki.Elder;
        var template = officer ? templateUserLeader : templateUser;
        foreach (var row in listUserInClan)
        {
            row.Owner.Destroy();
        }

        listUserInClan.Clear();
        var members = dataMyClan.member;
        if (members == null || template == null || parentListUser == null)
        {
            return;
        }

        var viewer = dataMyClan;
        for (var i = 0; i < members.Count; i++)
        {
            var member = members[i];
            var go = SceneObject.Instantiate(template, parentListUser);
            go.SetActive(true);
            var row = go.GetComponent<Content_Clan_MyClan>()!;
            listUserInClan.Add(row);
            row.iduser_clan = member.iduser_clan;
            row.iduser = member.iduser;
            row.user_status = member.user_status;
            SetText(row.name_tx, member.user_name ?? string.Empty);
            SetText(row.jabatan_tx, RoleName(member.user_type));
            SetText(row.troopsDonated_tx_value, "0");
            SetText(row.trooopsReceived_tx_value, "0");
            SetText(row.trophy_tx_value, "0");
            if (row.rank_img != null)
            {
                row.rank_img.Sprite = RankSprite(member.trophy_rank);
            }

            SetText(row.level_tx, Number(member.level));
            SetText(row.troopsDonated_tx_static, Text("cl_mycln_012"));
            SetText(row.trooopsReceived_tx_static, Text("cl_mycln_013"));
            if (row.removeFromClan_btn?.Owner.GetChild(0).GetComponent<UiText>() is { } removeText)
            {
                removeText.Text = Text("cl_mycln_014");
            }

            if (officer)
            {
                var index = i;
                var target = member.iduser;
                row.detailMember_btn?.OnClick.AddListener(() =>
                {
                    selectedMemberTransf = row.Transform;
                    ShowPopUpIfLeader(index);
                });
                if (row.removeFromClan_btn != null)
                {
                    row.removeFromClan_btn.OnClick.AddListener(() =>
                        ConfirmButton(Text("cl_msg_009"), Text("gs_pu_037"), () => Post?.PostLeaveOrRemoveClan(target, viewer.idclan) ?? Nothing()));
                    row.removeFromClan_btn.Interactable = member.iduser != viewer.iduser;
                }
            }

            // the crown marks the leader's row, whoever looks; without it the role text takes its place
            var crown = member.user_type == 1;
            if (row.mahkota_img != null)
            {
                row.mahkota_img.Owner.SetActive(crown);
            }

            if (!crown && row.jabatan_tx != null)
            {
                row.jabatan_tx.Rect.AnchoredPosition -= new Vector2(26, 0);
            }

            if (member.user_status is 1 or 2)
            {
                row.imgStatusPending?.SetActive(member.user_status == 2);
            }
        }
    }

    /// <summary>Builds the four role buttons, once.</summary>
    public void InstantiateMemberType()
    {
        if (templateMemberType == null || popUpMemberInfoIfLeader == null)
        {
            return;
        }

        for (var k = 0; k < 4; k++)
        {
            var role = k;
            var go = SceneObject.Instantiate(templateMemberType, popUpMemberInfoIfLeader);
            go.Name = "Bt_Role" + Number(k);
            go.SetActive(true);
            if (go.GetChild(0).GetComponent<UiText>() is { } label)
            {
                label.Text = ((ClanHirarki)k).ToString();
            }

            go.GetComponent<UiButton>()?.OnClick.AddListener(() => ChangeMemberType(role));
        }
    }

    /// <summary>Opens the role pop-up at row <paramref name="memberId"/>, or closes it when it is open there.</summary>
    public void ShowPopUpIfLeader(int memberId)
    {
        if (popUpMemberInfoIfLeader_ContentParent == null)
        {
            currentOpenedPopupId = memberId != currentOpenedPopupId ? memberId : -1;
            return;
        }

        if (memberId != currentOpenedPopupId)
        {
            popUpMemberInfoIfLeader_ContentParent.Transform.LocalScale = Vector3.One;
            currentOpenedPopupId = memberId;
            FollowSelectedRow();
        }
        else
        {
            popUpMemberInfoIfLeader_ContentParent.Transform.LocalScale = Vector3.Zero;
            currentOpenedPopupId = -1;
        }
    }

    /// <summary>Gives the member of the open pop-up role <paramref name="idMemberTypeMinOne"/>, unless the clan would be left without a leader.</summary>
    public void ChangeMemberType(int idMemberTypeMinOne)
    {
        var members = dataMyClan.member;
        if (members == null || currentOpenedPopupId < 0 || currentOpenedPopupId >= members.Count)
        {
            return;
        }

        var member = members[currentOpenedPopupId];
        var type = idMemberTypeMinOne + 1;
        if (member.user_type == type)
        {
            ShowPopUpIfLeader(currentOpenedPopupId);
            return;
        }

        // the role is tried on the list to see that a leader remains, and shown only once the server agrees
        var old = member.user_type;
        member.user_type = type;
        var leaderRemains = members.Any(m => m.user_type == 1);
        member.user_type = old;
        if (leaderRemains)
        {
            if (Post is { } post)
            {
                post.StartRoutine(post.PostChangeMemberType(member.iduser_clan, type, currentOpenedPopupId));
            }

            return;
        }

        if (SuperMessageManager.instance is { IsDestroyed: false } notices)
        {
            notices.DisplayMassage(Text("cl_msg_008"), notices.notifLogo);
        }

        ShowPopUpIfLeader(currentOpenedPopupId);
    }

    /// <summary>Leaves the clan; a leader with members hands it to the first co-leader, or is told to name one.</summary>
    public void LeaveClanVoid()
    {
        var clan = dataMyClan;
        var members = clan.member;
        if (clan.user_type == 1 && members is { Count: >= 2 })
        {
            var index = members.FindIndex(m => m.user_type == 2);
            if (index >= 0)
            {
                var coLeader = members[index];
                ConfirmButton(HandOverMessage, Text("em_002"),
                    () => Post?.MakeColeaderLeaderAndLeave(clan.iduser, coLeader.iduser_clan, index, clan.idclan) ?? Nothing());
            }
            else
            {
                ConfirmButton(Text("cl_msg_011"), Text("em_002"), null);
            }

            return;
        }

        ConfirmButton(Text("cl_msg_010"), Text("gs_pu_037"), () => Post?.PostLeaveOrRemoveClan(clan.iduser, clan.idclan) ?? Nothing());
    }

    /// <summary>Shows the general confirm dialog; OK runs <paramref name="after_ok_clicked_ienumerator"/> on the scene context.</summary>
    public void ConfirmButton(string message, string button_tx, Func<IEnumerator>? after_ok_clicked_ienumerator)
    {
        var hud = GameManager._instance?.uiManager ?? UIManager.instance;
        if (hud?.popUpConfirmGeneral_component is not { } popUp)
        {
            Log.Warning("The clan's confirm dialog is missing; the action was not asked for.");
            return;
        }

        popUp.Show(message, button_tx, after_ok_clicked_ienumerator, GameManager._instance);
    }

    protected override void OnUpdate()
    {
        if (isPopUpOpen)
        {
            FollowSelectedRow();
        }
    }

    // the pop-up stays beside its row while the list scrolls, and closes once the row leaves the band
    private void FollowSelectedRow()
    {
        if (selectedMemberTransf is { Owner.IsDestroyed: true })
        {
            // the rows were drawn again: the row it followed is gone
            selectedMemberTransf = null;
            ShowPopUpIfLeader(currentOpenedPopupId);
            return;
        }

        if (selectedMemberTransf?.Owner.GetComponent<UiRect>() is not { } row
            || memberTypeFromImg?.GetComponent<UiRect>() is not { } anchor
            || anchor.Owner.Parent?.GetComponent<UiRect>() is not { } band)
        {
            return;
        }

        var y = row.GetCanvasRect().Center.Y - band.GetCanvasRect().Center.Y;
        var x = memberTypeFromImgOther?.GetComponent<UiRect>()?.AnchoredPosition.X ?? anchor.AnchoredPosition.X;
        if (y > popUpFollowBand || y < -popUpFollowBand)
        {
            ShowPopUpIfLeader(currentOpenedPopupId);
        }

        newPosForImg = new Vector3(x, y, 0);
        anchor.AnchoredPosition = new Vector2(newPosForImg.X, newPosForImg.Y);
    }

    private static IEnumerator Nothing()
    {
        yield break;
    }

    private static void SetText(UiText? text, string value)
    {
        if (text != null)
        {
            text.Text = value;
        }
    }

    private Sprite? RankSprite(string? rank)
    {
        var path = "UI_Division/" + (rank ?? string.Empty);
        return Runtime.Assets.Contains(path) ? Runtime.Assets.Load<Sprite>(path) : Runtime.Assets.Load<Sprite>(Art.GameArt.IconPath(Art.GameIcon.Trophy));
    }
}
