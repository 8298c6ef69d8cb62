using System.Collections;
using System.Globalization;
using Engine;
using Game.Core;
using Game.Model;

namespace Game.Net;

// The friend list, adding and removing a friend, and the leaderboard.
public partial class PostManager
{
    /// <summary>The friend list (2024), kept most trophies first; the lock is the signal that it is stored.</summary>
    public IEnumerator FriendList()
    {
        var ticket = new object();
        yield return TakeLock(ticket);
        Body("2024");
        Send(new Answer<CallBackFriendList>(), a =>
        {
            var list = a.record.data ?? new List<FriendData>();
            list.Sort((x, y) => y.thropy.CompareTo(x.thropy));
            if (GameManager._instance is { } context)
            {
                (context.friendListSO ??= new FriendListSO()).myFriendList = list;
            }

            ReleaseOwnLock(ticket);
        });
    }

    /// <summary>Adds the player whose friend address <paramref name="friendEmail"/> holds (3017); every answer runs <paramref name="Next"/>.</summary>
    public IEnumerator AddFriend(string friendEmail, Action? Next)
    {
        var ticket = new object();
        yield return TakeLock(ticket);
        Body("3017", null, ("email", friendEmail ?? string.Empty));
        Send(new Answer<CallBackAPIDataGlobal>(), a =>
        {
            var key = a.status switch
            {
                301701 => "gs_pu_050",
                301702 => "gs_pu_051",
                _ => null,
            };
            if (key != null && SuperMessageManager.instance is { IsDestroyed: false } notices)
            {
                notices.DisplayMassage(Text(key), notices.notifLogo);
            }

            if (a.status == 200)
            {
                GameManager._instance?.achievementManager?.FriendMade();
            }

            Next?.Invoke();
            ReleaseOwnLock(ticket);
        });
    }

    /// <summary>
    /// Removes a friend (3020). A refusal says so and runs <paramref name="Next"/> at once; a removal
    /// reloads the friend list first.
    /// </summary>
    public IEnumerator RemoveFriend(int idUser, Action? Next)
    {
        var ticket = new object();
        yield return TakeLock(ticket);
        Body("3020", null, ("iduser", idUser.ToString(CultureInfo.InvariantCulture)));
        var answer = new Answer<CallBackAPIDataGlobal>();
        Send(answer);
        yield return Wait.Until(() => answer.status != 0);
        if (answer.status is 302001 or 302002)
        {
            if (SuperMessageManager.instance is { IsDestroyed: false } notices)
            {
                notices.DisplayMassage(Text("gs_pu_052"), notices.notifLogo);
            }

            Next?.Invoke();
            ReleaseOwnLock(ticket);
            yield break;
        }

        ReleaseOwnLock(ticket);
        yield return FriendList();
        yield return Wait.Until(() => isDone);
        Next?.Invoke();
    }

    /// <summary>The leaderboard (2023), stored as a whole; the lock is the signal that it is stored.</summary>
    public IEnumerator PostRequestLeaderboard()
    {
        var ticket = new object();
        yield return TakeLock(ticket);
        yield return null;
        Body("2023");
        Send(new Answer<LeaderboardData>(), a =>
        {
            if (GameManager._instance is { } context)
            {
                (context.leaderboardSO ??= new LeaderboardSO()).leaderboardData = a.record;
            }

            ReleaseOwnLock(ticket);
        });
    }
}
