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
        attackWon = Won(context?.logAttackSO);
        defenseWon = Won(context?.logDefenseSO);
        if (attackWonText != null)
        {
            attackWonText.Text = attackWon.ToString(CultureInfo.InvariantCulture);
        }

        if (defenseWonText != null)
        {
            defenseWonText.Text = defenseWon.ToString(CultureInfo.InvariantCulture);
        }
    }

    private static int Won(AttackAndDefenseLogStore? store) =>
        store?.attackAndDefenseLogList?.attackAndDefenseLogList?.Count(log => log.status == 1) ?? 0;
}
