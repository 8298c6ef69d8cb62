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
    /// laboratory begins and pays for it only on 200. Every answer releases the lock and calls
    /// <paramref name="answered"/>.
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
            else if (a.status == 301202)
            {
                APIGlobalCall.Instance._InternetProblemDebug(Text("gs_pu_071"));
            }
            else
            {
                lab?.ResearchRefused(armyOrPotListSO, userArmyOrPotSO, no_urut_temp, armyMasterCamp);
            }

            ReleaseOwnLock(ticket);
            answered?.Invoke();
        });
    }

    /// <summary>
    /// Tells the server the running research of <paramref name="id_user_character"/> was finished with
    /// crystals (request 3015). A refusal shows the problem screen (301501) or a notice; every answer
    /// releases the lock and tells <paramref name="answered"/> whether the server accepted.
    /// </summary>
    public IEnumerator PostSpeedUpResearchArmy(int id_user_character, Action<bool>? answered = null)
    {
        var ticket = new object();
        yield return TakeLock(ticket);
        Body("3015", null, ("iduser_character", id_user_character.ToString(CultureInfo.InvariantCulture)));
        Send(new Answer<CallBackAPIDataGlobal>(), a =>
        {
            if (a.status == 301501)
            {
                APIGlobalCall.Instance._InternetProblemDebug(Text("gs_pu_090"));
            }
            else if (a.status != 200 && SuperMessageManager.instance is { IsDestroyed: false } notices)
            {
                notices.DisplayMassage(Text("gs_pu_014"), notices.notifLogo);
            }

            ReleaseOwnLock(ticket);
            answered?.Invoke(a.status == 200);
        });
    }
}
