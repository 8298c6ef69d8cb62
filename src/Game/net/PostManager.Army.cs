using System.Collections;
using Engine;
using Game.Core;
using Game.Model;

namespace Game.Net;

public partial class PostManager
{
    /// <summary>Reports the army and then the potion stock (request 3006) as it stands when the lock is taken; every answer releases the lock.</summary>
    public IEnumerator PostUserArmyAndPotion()
    {
        var ticket = new object();
        yield return TakeLock(ticket);
        var context = GameManager._instance;
        var rows = new List<PostUserArmyList>();
        foreach (var store in new[] { context?.userArmyStore, context?.userPotionStore })
        {
            foreach (var army in store?.userArmyList ?? [])
            {
                if (army == null)
                {
                    continue;
                }

                rows.Add(new PostUserArmyList
                {
                    iduser_character = army.iduser_character,
                    idcharacter = army.idcharacter,
                    qty = army.qty,
                    army_qty_in_progress = army.army_qty_in_progress,
                    army_in_progress_counter = army.army_in_progress_counter,
                    total_time_to_train = 0,
                });
            }
        }

        Body("3006", GameJson.ToJson(rows));
        Send(new Answer<CallBackAPIDataGlobal>(), a =>
        {
            var key = a.status switch
            {
                300601 => "gs_pu_071",
                300602 or 300604 or 300605 => "gs_pu_072",
                300603 => "gs_pu_073",
                _ => null,
            };
            if (key != null)
            {
                APIGlobalCall.Instance._InternetProblemDebug(Text(key));
            }

            ReleaseOwnLock(ticket);
        });
    }
}
