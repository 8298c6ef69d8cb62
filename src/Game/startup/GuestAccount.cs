using Engine;

namespace Game.Startup;

/// <summary>
/// This device's guest account, whose e-mail the preferences hold. When the server refuses a
/// sign-in with that stored e-mail (it no longer knows it, say after its database was reset),
/// every start would end on the same refusal; so the refusal's screen offers a new guest account
/// instead, and the file with the old e-mail is kept aside rather than lost.
/// </summary>
public static class GuestAccount
{
    /// <summary>The label of the copy kept aside when a new guest account replaces the old one.</summary>
    public const string AsideLabel = "old-guest";

    /// <summary>Whether the refused sign-in was this device's stored guest account.</summary>
    public static bool WasRefusedSignIn(EngineRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var stored = runtime.Prefs.GetString(InitialMasterLoader.GuestEmailKey);
        return !LoginData.isGoogle && stored.Length > 0 && LoginData.InstanceLoginData.useremail == stored;
    }

    /// <summary>Keeps the preferences file aside and forgets the guest e-mail, so the next start creates a new guest.</summary>
    public static void GiveUp(EngineRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var prefs = runtime.Prefs;
        var aside = prefs.KeepCopyAside(AsideLabel);
        prefs.DeleteKey(InitialMasterLoader.GuestEmailKey);
        prefs.Save();
        runtime.Log.Info($"The refused guest account was given up for a new one; its preferences were kept as {aside ?? "(no file)"}.");
    }
}
