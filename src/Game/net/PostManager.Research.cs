using System.Collections;
using System.Globalization;
using Game.Core;
using Game.Model;

namespace Game.Net;

/// <summary>The laboratory's requests: a research started (3012) and one finished with crystals (3015).</summary>
public partial class PostManager
{
    /// <summary>
    /// Asks the server to start researching the type <paramref name="id_character"/> (request 3012); the
    /// laboratory begins on 200, and any refusal gives back the price it took at the click. Every answer
    /// releases the lock and calls <paramref name="answered"/>.
    /// </summary>
    public IEnumerator PostResearchArmy(ArmyListStore armyOrPotListSO, UserArmyStore userArmyOrPotSO, int id_character, int id_user_character, int no_urut_temp, ArmyMasterCamp armyMasterCamp, Action? answered = null)
    {
        var ticket = new object();
        yield return TakeLock(ticket);
        Body("3012", null, ("iduser_character", id_user_character.ToString(CultureInfo.InvariantCulture)));
        Send(new Answer<CallBackAPIDataGlobal>(), a =>
        {
            var lab = GameManager._instance?.laboratoryManager;
            if (a.status == 200)
            {
                lab?.ResearchAccepted(armyOrPotListSO, userArmyOrPotSO, id_character, no_urut_temp, armyMasterCamp);
            }
            else
            {
                lab?.ResearchRefused(armyOrPotListSO, userArmyOrPotSO, no_urut_temp, armyMasterCamp, a.status, withNotice: a.status != 301202);
                if (a.status == 301202)
                {
                    APIGlobalCall.Instance._InternetProblemDebug(Text("gs_pu_071"));
                }
            }

            ReleaseOwnLock(ticket);
            answered?.Invoke();
        });
    }

    /// <summary>
    /// Tells the server the running research of <paramref name="id_user_character"/> was finished with
    /// crystals (request 3015). The server's yes says so with a notice, its refusal (301501) on the problem
    /// screen; every answer releases the lock and tells <paramref name="answered"/> whether the server accepted.
    /// </summary>
    public IEnumerator PostSpeedUpResearchArmy(int id_user_character, Action<bool>? answered = null)
    {
        var ticket = new object();
        yield return TakeLock(ticket);
        Body("3015", null, ("iduser_character", id_user_character.ToString(CultureInfo.InvariantCulture)));
        Send(new Answer<CallBackAPIDataGlobal>(), a =>
        {
            if (a.status != 200)
            {
                APIGlobalCall.Instance._InternetProblemDebug(Text("gs_pu_090"));
            }
            else if (SuperMessageManager.instance is { IsDestroyed: false } notices)
            {
                notices.DisplayMassage(Text("gs_pu_014"), notices.notifLogo);
            }

            ReleaseOwnLock(ticket);
            answered?.Invoke(a.status == 200);
        });
    }
}
