using System.Collections;
using Game.Core;
using Game.Startup;

namespace Game.Net;

public partial class PostManager
{
    /// <summary>The main scene as the routines see it; the scene context when it provides one.</summary>
    public IRequestScene? scene;

    // through object: the context takes the interface on when it has what it asks for
    private IRequestScene? Scene => scene ?? (object?)GameManager._instance as IRequestScene;

    /// <summary>The tutorial is running, by the scene or, without one, by the login record's step.</summary>
    private bool IsTutorialNow => Scene?.isTutorial ?? IsTutorialStep(LoginData.tutorialCheckpoint);

    private static bool IsTutorialStep(int step) => step <= 10 || step is >= 12 and <= 34;

    /// <summary>
    /// The profile check (1012). Outside the tutorial (<paramref name="isCek"/> false) a profile
    /// without birth date and gender opens the biodata form; the lock is free before that.
    /// </summary>
    public IEnumerator CekStatusProfile(bool isCek)
    {
        var ticket = new object();
        yield return TakeLock(ticket);
        cekProfileAPI = new CallBackAPICekProfile();
        Body("1012");
        Send(new Answer<CallBackAPICekProfile>(), a =>
        {
            cekProfileAPI = a.record;
            ReleaseOwnLock(ticket);

            // an answer without data opens nothing
            if (!isCek && a.record.data is { status: not 1 })
            {
                if (Scene is { } shown)
                {
                    shown.ShowBiodata(true, true);
                }
                else
                {
                    Log.Warning("The profile has no biodata, but no scene is there to open the biodata form.");
                }
            }
        });
    }
}
