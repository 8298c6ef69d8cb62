using System.Collections;
using System.Globalization;
using Engine;

namespace Game.Net;

public partial class PostManager
{
    /// <summary>Asks the server to notify the player with this title and text after <paramref name="timeToBuild"/> seconds (4002).</summary>
    public IEnumerator PostRequestNotificationMiddle(string title, string bodyMassage, int timeToBuild)
    {
        var ticket = new object();
        yield return TakeLock(ticket);
        var duration = timeToBuild.ToString(CultureInfo.InvariantCulture);
        Body("4002", null, ("title", title), ("message", bodyMassage), ("duration", duration));
        Log.Debug($"{title}, {bodyMassage}, {duration}");
        Send(new Answer<CallBackAPIDataGlobal>(), _ => ReleaseOwnLock(ticket));
    }
}
