using System.Collections;
using System.Globalization;
using Engine;

namespace Game.Net;

public partial class PostManager
{
    /// <summary>Asks the server to push the player a notification after <paramref name="timeToBuild"/> seconds (request 4002); the answer is not read.</summary>
    public IEnumerator PostRequestNotificationMiddle(string title, string bodyMassage, int timeToBuild)
    {
        var ticket = new object();
        yield return TakeLock(ticket);
        var duration = timeToBuild.ToString(CultureInfo.InvariantCulture);
        Body("4002", null, ("title", title), ("message", bodyMassage), ("duration", duration));
        Log.Info(string.Format(CultureInfo.InvariantCulture, "{0}, {1}, {2}", title, bodyMassage, duration));
        Send(new Answer<CallBackAPIDataGlobal>(), _ => ReleaseOwnLock(ticket));
    }
}
