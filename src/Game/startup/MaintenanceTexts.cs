using Game.Core;
using System.Collections;
using System.Globalization;
using Engine;
using Game.Net;

namespace Game.Startup;

/// <summary>
/// What the maintenance pop-up needs of the language manager: the texts of the maintenance
/// language downloaded at once (before the sign-in steps have finished), the texts by key, and a
/// place to run its routine that outlives scene changes.
/// </summary>
public interface IMaintenanceTexts
{
    /// <summary>Sets the manager going on language 2 now, without waiting for the version check.</summary>
    void BeginDownload();

    /// <summary>True once that download has been answered (whatever the answer).</summary>
    bool IsDownloadFinished { get; }

    string Text(string key);

    /// <summary>Hides the loading scene's language picker when it shows.</summary>
    void HideLanguagePicker();

    Routine StartRoutine(IEnumerator routine);
}

/// <summary>
/// The texts for a run without the language manager (the game's start puts that one in): those the
/// transport's lookup holds now, nothing to download, the routine on the engine's persistent host.
/// </summary>
public sealed class TransportMaintenanceTexts : IMaintenanceTexts
{
    public void BeginDownload()
    {
    }

    public bool IsDownloadFinished => true;

    public string Text(string key) => APIGlobalCall.LanguageText(key);

    public void HideLanguagePicker()
    {
    }

    public Routine StartRoutine(IEnumerator routine) => EngineRuntime.Current.StartRoutine(routine);
}

/// <summary>The maintenance texts from the language manager, which lives across scenes.</summary>
public sealed class LanguageManagerMaintenanceTexts : IMaintenanceTexts
{
    /// <summary>The language the maintenance texts are asked in.</summary>
    public const int MaintenanceLanguage = 2;

    private static LanguageManager Manager => LanguageManager.instance
        ?? throw new InvalidOperationException("The maintenance screen needs the language manager.");

    public void BeginDownload()
    {
        var manager = Manager;
        manager.isLoginFinished = true;
        manager.clickedLanguageInt = MaintenanceLanguage;
        manager.StartRoutine(manager.GetLanguageDatabase());
    }

    public bool IsDownloadFinished => LanguageManager.instance?.isDownloadLangForMaintenanceFinished ?? false;

    // the manager copies its table into the transport's lookup
    public string Text(string key) => APIGlobalCall.LanguageText(key);

    public void HideLanguagePicker()
    {
        EngineRuntime.Current.Scenes.FindFirst<ChooseLanguageInitial>()?.panelLanguageGo?.SetActive(false);
    }

    public Routine StartRoutine(IEnumerator routine) => Manager.StartRoutine(routine);
}

/// <summary>
/// The one form maintenance times travel in, in the language texts of the window and in the
/// maintenance answer's <c>time</c>: "yyyy-MM-dd HH:mm:ss", the device's local wall-clock time,
/// read the same in every culture (a device set to another calendar or digit form reads the same
/// moment).
/// </summary>
public static class MaintenanceTime
{
    public const string Format = "yyyy-MM-dd HH:mm:ss";

    public static bool TryParse(string? text, out DateTime time) =>
        DateTime.TryParseExact(text?.Trim(), Format, CultureInfo.InvariantCulture, DateTimeStyles.None, out time);

    public static string Write(DateTime time) => time.ToString(Format, CultureInfo.InvariantCulture);
}
