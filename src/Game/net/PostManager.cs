using System.Collections;
using Engine;
using Game.Startup;

namespace Game.Net;

/// <summary>
/// The main scene's request routines. Each waits for the single request lock <see cref="isDone"/>,
/// takes it, fills the transport's dictionaries in its code's body shape, posts, reacts to the
/// parsed answer and releases the lock by its rule.
/// </summary>
public partial class PostManager : Component
{
    // Values of one game run, kept on the runtime behind the static names.
    private sealed class PerRun
    {
        public bool isEvent;
        public CallBackAPIInbox? apiInbox;
        public CallBackAPICekProfile? cekProfileAPI;
        public bool _quitHooked;
        public bool _loggedOut;
        public IWebReader Web = new HttpWebReader();
    }

    private static PerRun ThisRun => EngineRuntime.Current.RunState<PerRun>();

    /// <summary>The answer placeholder of one request: status 0 until the answer is parsed. Value records (the clan answers) are copied in whole.</summary>
    public sealed class Answer<T>
        where T : new()
    {
        public T record = new();
        public int status;
    }

    public static bool isEvent { get => ThisRun.isEvent; set => ThisRun.isEvent = value; }
    public static CallBackAPIInbox? apiInbox { get => ThisRun.apiInbox; set => ThisRun.apiInbox = value; }
    public static CallBackAPICekProfile? cekProfileAPI { get => ThisRun.cekProfileAPI; set => ThisRun.cekProfileAPI = value; }

    private static bool _quitHooked { get => ThisRun._quitHooked; set => ThisRun._quitHooked = value; }

    // set once the player's own logout was accepted, so the quit hook does not send a second one
    private static bool _loggedOut { get => ThisRun._loggedOut; set => ThisRun._loggedOut = value; }

    public string? username;

    /// <summary>The request lock: true = free.</summary>
    public bool isDone = true;

    public bool isAskingBuildingID;

    private object? _lockHolder;

    // from coming back to the background until the new key is in: locked requests wait
    private bool _signingInAgain;

    /// <summary>A request routine may take the lock now: it is free and no sign-in after the background is pending.</summary>
    public bool IsLockFree => isDone && !_signingInAgain;

    /// <summary>Registers the logout on the app's quitting; once per program.</summary>
    public static void RunOnStart(EngineRuntime runtime)
    {
        if (_quitHooked)
        {
            return;
        }

        _quitHooked = true;
        runtime.Quitting += ForceClosedApps;
    }

    protected override void OnStart()
    {
        username = null;
    }

    // --- the frame ---

    /// <summary>Waits until the lock is free, then takes it for <paramref name="holder"/>; set free in a frame, it is taken in that frame.</summary>
    protected IEnumerator TakeLock(object holder)
    {
        while (!IsLockFree)
        {
            yield return Wait.Until(() => IsLockFree);
        }

        isDone = false;
        _lockHolder = holder;
    }

    /// <summary>Sets the lock free whoever holds it.</summary>
    public void ReleaseLock()
    {
        isDone = true;
        _lockHolder = null;
    }

    /// <summary>Sets the lock free only when <paramref name="holder"/> holds it; another routine's lock stays taken.</summary>
    public bool ReleaseOwnLock(object holder)
    {
        if (isDone || !ReferenceEquals(_lockHolder, holder))
        {
            return false;
        }

        ReleaseLock();
        return true;
    }

    /// <summary>Fills the shared dictionaries for a request in its code's body shape.</summary>
    protected static Dictionary<string, string> Body(string code, string? recordJson = null, params (string Key, string Value)[] fields) =>
        RequestBody.Fill(code, recordJson, fields);

    /// <summary>
    /// Posts the filled body; the completion parses this exchange's answer into the placeholder, then reacts.
    /// Only 200 and the request's own listed refusals come here (<see cref="AnswerStatuses"/>); every
    /// other answer ends on the problem screen in the transport, whose reload makes a new lock.
    /// </summary>
    protected static APIGlobalCall.PendingExchange Send<T>(Answer<T> answer, Action<Answer<T>>? react = null)
        where T : new()
    {
        return RequestBody.PostFilled(text =>
        {
            if (GameJson.TryFromJson<T>(text, out var record) && record != null)
            {
                answer.record = record;
            }

            APIGlobalCall.TryReadStatus(text, out answer.status);
            react?.Invoke(answer);
        });
    }

    // --- pause handling ---

    protected override void OnAppPause(bool paused)
    {
        if (paused)
        {
            ForceClosedApps();
        }
        else
        {
            SignInAgain();
        }
    }
}
