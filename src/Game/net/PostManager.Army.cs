using System.Collections;
using Game.Core;
using Game.Model;

namespace Game.Net;

public partial class PostManager
{
    /// <summary>
    /// Reports the whole army and potion stock with its queues (request 3006), as it stands when the
    /// lock is taken: the army rows first, then the potion rows, each with the time left as 0. Every
    /// answer releases the lock, also one that shows the problem screen.
    /// </summary>
    public IEnumerator PostUserArmyAndPotion()
    {
        var ticket = new object();
        yield return TakeLock(ticket);
        Body("3006", GameJson.ToJson(StockRows()));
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

    /// <summary>The rows request 3006 sends: the army stock first, then the potions, as they stand now.</summary>
    private static List<PostUserArmyList> StockRows()
    {
        var context = GameManager._instance;
        var rows = new List<PostUserArmyList>();
        foreach (var store in new[] { context?.userArmyStore, context?.userPotionStore })
        {
            foreach (var a in store?.userArmyList ?? new List<UserArmy>())
            {
                if (a != null)
                {
                    rows.Add(new PostUserArmyList
                    {
                        iduser_character = a.iduser_character,
                        idcharacter = a.idcharacter,
                        qty = a.qty,
                        army_qty_in_progress = a.army_qty_in_progress,
                        army_in_progress_counter = a.army_in_progress_counter,
                    });
                }
            }
        }

        return rows;
    }
}
