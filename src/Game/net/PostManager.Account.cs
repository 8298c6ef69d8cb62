using System.Collections;
using Engine;
using Game.Core;
using Game.Model;
using Game.Platform;
using Game.Startup;

namespace Game.Net;

public partial class PostManager
{
    /// <summary>
    /// The app goes away or quits: in the village, the army and potion stock with its queues (3006) and
    /// the purse it was paid from (3002, each currency) are saved, as the quit from the HUD saves them,
    /// then the logout (1008) follows, at once and outside the lock. No frame may come to hear the answers,
    /// so they go out one after the other and the logout never ends the key before the saves are in.
    /// </summary>
    public static void ForceClosedApps()
    {
        if (_loggedOut)
        {
            return;
        }

        var api = APIGlobalCall.Instance;
        var bodies = new List<Dictionary<string, string>>();
        if (GameManager._instance is { IsDestroyed: false, userStatsDataStore.userStatsData: not null } && StockRows() is { Count: > 0 } rows)
        {
            bodies.Add(new Dictionary<string, string>(Body("3006", GameJson.ToJson(rows))));
            foreach (var currency in new[] { TypePurchase.Coin, TypePurchase.Mana, TypePurchase.DarkMana, TypePurchase.Crystal })
            {
                bodies.Add(new Dictionary<string, string>(Body("3002", GameJson.ToJson(CurrencyTotal(currency, crystalAsNumber: false)))));
            }
        }

        bodies.Add(new Dictionary<string, string>(Body("1008")));
        api.PostInOrder(LoginData.InstanceLoginData.ipServer, bodies);
        Analytics("logout");
    }

    /// <summary>
    /// The sign-in when the app comes back (1001), outside the lock but holding it: the key of the going-away
    /// logout is ended, so no locked request goes out before the new key is in. A refused sign-in stops the game.
    /// </summary>
    private void SignInAgain()
    {
        _signingInAgain = true;
        var login = LoginData.InstanceLoginData;
        Body("1001", null, ("auth", login.accessToken), ("email", login.useremail));
        Send(new Answer<CallBackAPIData>(), a =>
        {
            if (a.status != 200 || a.record.data is not { Count: > 0 })
            {
                // without a new key every request would be refused: the reload signs in from the start
                Log.Warning($"The sign-in on coming back answered status {a.status} without a key; showing the problem screen.");
                APIGlobalCall.Instance._InternetProblemDebug(Text("gs_pu_060"));
                return;
            }

            RenewKey(a);
            _signingInAgain = false;
        });
    }

    private static void RenewKey(Answer<CallBackAPIData> answer)
    {
        // an answer without rows leaves the key as it was
        if (answer.record.data is { Count: > 0 } rows)
        {
            LoginData.InstanceLoginData.apiKey = rows[0].apikey;
        }
    }

    /// <summary>The logout the player asks for: on success the app quits.</summary>
    public IEnumerator Logout()
    {
        var ticket = new object();
        yield return TakeLock(ticket);
        Body("1008");
        var answer = new Answer<CallBackAPIReset>();
        Send(answer, a =>
        {
            switch (a.status)
            {
                case 200:
                    ReleaseOwnLock(ticket);
                    _loggedOut = true;
                    Log.Info("Application Quit");
                    Runtime.RequestQuit();
                    break;
                case 100801:
                    var notices = SuperMessageManager.instance;
                    notices?.DisplayMassage(Text("gs_pu_097"), notices.notifLogo);
                    break;
                case 1002:
                    APIGlobalCall.Instance._InternetProblemDebug(Text("gs_pu_043"));
                    break;
            }
        });

        yield return Wait.Until(() => answer.status != 0);
        Analytics("logout");
    }

    /// <summary>The games-services sign-in of a guest player, then the e-mail change.</summary>
    public IEnumerator LoginGoogle()
    {
        var services = Platform.PlatformServices.GamesServices;
        services.Configure(new Platform.GamesServicesConfiguration { RequestEmail = true });
        services.DebugLog = true;
        services.Initialize();
        yield return Wait.EndOfFrame;

        var login = LoginData.InstanceLoginData;
        if (services.IsSignedIn)
        {
            login.useremail = services.Email ?? string.Empty;
            LoginData.isGoogle = true;
        }
        else
        {
            services.Authenticate(success =>
            {
                if (success)
                {
                    login.useremail = services.Email ?? string.Empty;
                    LoginData.isGoogle = true;
                    return;
                }

                LoginData.isGoogle = false;
                login.CheckPlayGames();
                if (LoginData.googlePlayGame != null)
                {
                    LoginGPlayManager.instance?.ShowHidePanelLogin(true);
                }
                else
                {
                    InternetProblem.setProblemState = InternetProblem.ProblemConnect.GetEmailProblem;
                    InternetProblem.Screen.Show();
                }
            });
        }

        yield return Wait.Until(() => LoginData.isGoogle);
        login.accessToken = services.IdToken ?? string.Empty;
        Village.Editor.NewCameraController.frezeCameraController = false;
        StartRoutine(ChangeEmail());
    }

    /// <summary>
    /// Tells the server the account's new e-mail, outside the lock, with the sign-in's id token
    /// beside it as the proof that the player holds that address; the prompt goes whatever the answer.
    /// </summary>
    public IEnumerator ChangeEmail()
    {
        yield return Wait.EndOfFrame;
        var login = LoginData.InstanceLoginData;
        Body("1013", null, ("email", login.useremail), ("auth", login.accessToken));
        Send(new Answer<CallBackAPIDataGlobal>(), _ => LoginGPlayManager.canvasLogin?.Destroy());
    }

    /// <summary>
    /// The purchase report of a bought crystal pack, after a fresh sign-in, under one lock. The report
    /// is kept in the preferences until the server answers it (<see cref="PendingPurchases"/>): a
    /// status the report has no rule for, or no answer at all, leaves it for the next start, and the
    /// player is told the purchase is still being checked.
    /// </summary>
    public IEnumerator SendFinanceAnalyticAPI(PostFinanceData dataPost)
    {
        ArgumentNullException.ThrowIfNull(dataPost);
        PendingPurchases.Keep(Runtime.Prefs, dataPost);
        var ticket = new object();
        yield return TakeLock(ticket);

        var login = LoginData.InstanceLoginData;
        Body("1001", null, ("auth", login.accessToken), ("email", login.useremail), ("token_firebase", login.deviceToken));
        var signIn = new Answer<CallBackAPIData>();
        Send(signIn, RenewKey);
        yield return Wait.Until(() => signIn.status != 0);

        Body("4001", GameJson.ToJson(dataPost));
        Send(new Answer<CallBackAPIDataGlobal>(), a =>
        {
            var refusal = a.status switch
            {
                400101 => "gs_pu_092",
                400102 => "gs_pu_093",
                400103 => "gs_pu_094",
                400104 => "gs_pu_095",
                400105 => "gs_pu_096",
                _ => null,
            };
            if (refusal != null)
            {
                // answered: a refused report is not sent again
                PendingPurchases.Forget(Runtime.Prefs, dataPost.detail?.orderId);
                APIGlobalCall.Instance._InternetProblemDebug(Text(refusal));
                return;
            }

            ReleaseOwnLock(ticket);
            if (a.status != 200)
            {
                // only a report the server accepted is credited, so a refused one is never paid out twice
                Log.Warning($"The purchase report answered {a.status}; the pack is not credited yet and the report goes again at the next start.");
                if (SuperMessageManager.instance is { IsDestroyed: false } notices)
                {
                    notices.DisplayMassage(Text("gs_pu_102"), notices.shopLogo);
                }

                return;
            }

            PendingPurchases.Forget(Runtime.Prefs, dataPost.detail?.orderId);
            CreditPurchasedPack(dataPost.detail?.productId);
        });
    }

    /// <summary>
    /// Sends again the purchase reports an earlier run left unanswered, telling the player that
    /// those purchases are still being checked. Started once the village stands.
    /// </summary>
    public void SendPendingPurchases()
    {
        var pending = PendingPurchases.All(Runtime.Prefs);
        if (pending.Count == 0)
        {
            return;
        }

        Log.Info($"{pending.Count} purchase report(s) of an earlier run are sent again.");
        if (SuperMessageManager.instance is { IsDestroyed: false } notices)
        {
            notices.DisplayMassage(Text("gs_pu_102"), notices.shopLogo);
        }

        foreach (var report in pending)
        {
            StartRoutine(SendFinanceAnalyticAPI(report));
        }
    }

    // the pack of the report's product, whichever pack is chosen by the time the answer comes
    private void CreditPurchasedPack(string? productId)
    {
        var context = GameManager._instance;
        var packs = context?.iapShopData?.ListDataShopIAP;
        var index = packs?.FindIndex(p => p.sku == productId) ?? -1;
        if (context == null || packs == null || index < 0)
        {
            Log.Error($"The bought product {productId} is not in the shop list; nothing was credited.");
            return;
        }

        context.ConvertCrystal(packs[index].value_curency, true);
        if (context.uiManager != null)
        {
            context.uiManager.StartRoutine(context.uiManager.GradualSubstractResources(TypePurchase.Crystal));
        }

        StartRoutine(PostUserSpecificStats(TypePurchase.Crystal));
    }

    private static string Text(string key) => APIGlobalCall.LanguageText(key);

    private static void Analytics(string eventName) => Platform.PlatformServices.Analytics.LogEvent(eventName);
}
