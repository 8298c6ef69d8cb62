using Engine;
using Game.Model;
using Game.Net;

namespace Game.Social;

/// <summary>What an invitation answer does to the clan house: the rows while it is open, and the badge.</summary>
public static class ClanHouseInbox
{
    public static void OnClanChanged(UI_Panel_ClanHouse house, ClanChange change)
    {
        if (change is not (ClanChange.Invitations or ClanChange.InvitationBadge))
        {
            return;
        }

        if (change == ClanChange.Invitations && house.Owner.ActiveInHierarchy)
        {
            house.UpdateUIInbox();
        }

        if (change == ClanChange.InvitationBadge && house.bt_clanHouse is { Owner.ChildCount: > 0 } button)
        {
            var badge = button.Owner.GetChild(0);
            badge.SetActive(true);
            // the badge carries how many invitations there are; with none left it only marks the change
            if (badge.GetComponentInChildren<UiText>(true) is { } mark)
            {
                var count = house.Runtime.Assets.Store<ClanStore>(StorePaths.ClanStore).listDataMyClanInbox?.Count ?? 0;
                mark.Text = count > 0 ? count.ToString(System.Globalization.CultureInfo.InvariantCulture) : "!";
            }
        }
    }
}
