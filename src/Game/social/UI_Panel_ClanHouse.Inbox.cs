using System.Collections;
using Engine;
using Game.Core;
using Game.Model;
using Game.Net;
using Game.Startup;

namespace Game.Social;

// The invitation rows and what their buttons send.
public sealed partial class UI_Panel_ClanHouse
{
    /// <summary>Replaces the invitation rows by one per invitation of <see cref="listDataMyClanInbox"/>.</summary>
    public void UpdateUIInbox()
    {
        listContentInbox.Clear();
        if (parentInbox != null)
        {
            for (var i = parentInbox.ChildCount - 1; i >= 0; i--)
            {
                parentInbox.GetChild(i).Destroy();
            }
        }

        var invitations = Runtime.Assets.Store<ClanStore>(StorePaths.ClanStore).listDataMyClanInbox;
        if (invitations == null || templateInbox == null || parentInbox == null)
        {
            return;
        }

        foreach (var invitation in invitations)
        {
            var go = SceneObject.Instantiate(templateInbox, parentInbox);
            go.Transform.LocalPosition = System.Numerics.Vector3.Zero;
            go.Transform.LocalRotation = System.Numerics.Quaternion.Identity;
            go.SetActive(true);
            var row = go.GetComponent<Content_ClanHouse_Inbox>()!;
            SetText(row.requesterName_tx, invitation.user_name);
            SetText(row.requesterClanName_tx, invitation.clan_name);
            if (row.logoClan_img != null)
            {
                row.logoClan_img.Sprite = IconSprite(invitation.clan_idclan_m_icon);
            }

            SetText(row.value_description, invitation.description);
            SetText(row.acceptClanInvitation_tx_static, APIGlobalCall.LanguageText("clh_inbox_002"));
            Label(row.accept_btn, "clh_inbox_003");
            Label(row.reject_btn, "clh_inbox_004");
            var idclan = invitation.idclan;
            row.accept_btn?.OnClick.AddListener(() => AcceptInvitation(idclan));
            row.reject_btn?.OnClick.AddListener(() => RefuseInvitation(idclan));
            listContentInbox.Add(row);
        }
    }

    /// <summary>Takes up the invitation of clan <paramref name="idclan"/> (3029), then asks for the invitations again (2034).</summary>
    public void AcceptInvitation(int idclan) =>
        Send(post => post.ChangeClanStatus(idclan, 1));

    /// <summary>Turns the invitation of clan <paramref name="idclan"/> down (3023 with the player's own id), then asks for the invitations again (2034).</summary>
    public void RefuseInvitation(int idclan) =>
        Send(post => post.PostLeaveOrRemoveClan(LoginData.InstanceLoginData.id_user, idclan));

    // both go through the request lock in the order started, on the scene context
    private static void Send(Func<PostManager, IEnumerator> change)
    {
        if (GameManager._instance is not { postManager: { } post } context)
        {
            return;
        }

        context.StartRoutine(change(post));
        context.StartRoutine(post.DownloadListInvite());
    }

    // the clan panel's icon buttons decide the picture, so both panels show a clan alike
    private static Sprite? IconSprite(int id) =>
        GameManager._instance?.uiPanelClan is { } clan ? clan.IconSprite(id) : null;

    private static void Label(UiButton? button, string key)
    {
        if (button is { Owner.ChildCount: > 0 } && button.Owner.GetChild(0).GetComponent<UiText>() is { } label)
        {
            label.Text = APIGlobalCall.LanguageText(key);
        }
    }

    private static void SetText(UiText? text, string? value)
    {
        if (text != null)
        {
            text.Text = value ?? string.Empty;
        }
    }
}
