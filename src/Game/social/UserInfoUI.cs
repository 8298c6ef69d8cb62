using System.Globalization;
using Engine;
using Game.Core;
using Game.Model;

namespace Game.Social;

/// <summary>The profile panel's battle figures.</summary>
public sealed partial class UserInfoUI : Component
{
    public UiText? attackWonText;
    public UiText? defenseWonText;

    public int attackWon { get; private set; }

    public int defenseWon { get; private set; }

    /// <summary>Counts the won attacks and defences of the two log stores into the profile texts.</summary>
    public void UpdateLogUserProfile()
    {
        var context = GameManager._instance;
        attackWon = Won(context?.logAttackSO, 1);
        defenseWon = Won(context?.logDefenseSO, 0);
        if (attackWonText != null)
        {
            attackWonText.Text = attackWon.ToString(CultureInfo.InvariantCulture);
        }

        if (defenseWonText != null)
        {
            defenseWonText.Text = defenseWon.ToString(CultureInfo.InvariantCulture);
        }
    }

    // an attack entry's status 1 is the player's win; a defence entry's status is the attacker's, so 0 is the player's win
    private static int Won(AttackAndDefenseLogStore? store, int status) =>
        store?.attackAndDefenseLogList?.attackAndDefenseLogList?.Count(log => log.status == status) ?? 0;
}
