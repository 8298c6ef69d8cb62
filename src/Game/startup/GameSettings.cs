using System.Text.Json;
using Engine;

namespace Game.Startup;

/// <summary>
/// The client's settings: server host and ports, the request signature, the developer test
/// address, the games-services app's package name and the local games-services account. Read from the settings file shipped next
/// to the program, then from environment variables; the app's command line may override them.
/// </summary>
public sealed class GameSettings
{
    // Values of one game run, kept on the runtime behind the static names.
    private sealed class PerRun
    {
        public GameSettings Current = new();
    }

    private static PerRun ThisRun => EngineRuntime.Current.RunState<PerRun>();

    public const string FileName = "gamesettings.json";

    /// <summary>The settings in force; the app sets them before the first scene.</summary>
    public static GameSettings Current { get => ThisRun.Current; set => ThisRun.Current = value; }

    public string ServerHost { get; set; } = "127.0.0.1";

    public string Scheme { get; set; } = "http";

    public int ProductionPort { get; set; } = 5002;

    public int DevelopmentPort { get; set; } = 8002;

    public string ApiPath { get; set; } = "/api/v1";

    /// <summary>The fixed request signature (40 lowercase hexadecimal characters).</summary>
    public string Signature { get; set; } = string.Empty;

    /// <summary>The address the login record starts with before sign-in clears it.</summary>
    public string DeveloperTestEmail { get; set; } = string.Empty;

    public string GamesServicesPackage { get; set; } = string.Empty;

    /// <summary>
    /// The account the local games-services stand-in signs in; empty means there is none, so its
    /// sign-in fails and the game goes on as a guest.
    /// </summary>
    public string LocalAccountEmail { get; set; } = string.Empty;

    /// <summary>
    /// The secret the local games-services stand-in signs its id tokens with. The development
    /// server checks them with its own copy (VG_ID_TOKEN_SECRET there too); the two must match.
    /// Development only: a token signed with it proves nothing to any other server.
    /// </summary>
    public string GamesServicesDevSecret { get; set; } = DefaultGamesServicesDevSecret;

    public const string DefaultGamesServicesDevSecret = "village-dev-games-services-secret";

    /// <summary>
    /// The key the local test store signs its purchase receipts with. The development server checks
    /// them with its own copy (VG_STORE_SECRET there too); the two must match. Development only: a
    /// receipt signed with it proves nothing to any other server.
    /// </summary>
    public string StoreReceiptSecret { get; set; } = DefaultStoreReceiptSecret;

    public const string DefaultStoreReceiptSecret = "village-dev-test-store-secret";

    /// <summary>
    /// How long a request may go unanswered before the game gives it up and shows the
    /// connection-problem screen, whose reload starts again: the transport's four waits share it.
    /// </summary>
    public float RequestTimeoutSeconds { get; set; } = DefaultRequestTimeoutSeconds;

    public const float DefaultRequestTimeoutSeconds = 48f;

    /// <summary>The game's own store listing page (the update button opens it); empty: none.</summary>
    public string StorePageAddress { get; set; } = string.Empty;

    /// <summary>The maker's web page, opened by the settings panel's help and terms; empty: none.</summary>
    public string MakerPageAddress { get; set; } = string.Empty;

    /// <summary>
    /// Whether a guest outside the tutorial is offered the games-services sign-in in the village, as
    /// the phone's build does. Off by default: on this machine the platform is a stand-in that signs
    /// in only the <see cref="LocalAccountEmail"/> account.
    /// </summary>
    public bool OfferGamesServicesSignIn { get; set; }

    /// <summary>The store page of the games-services app (offered when it is missing); empty: none.</summary>
    public string GamesServicesStorePageAddress { get; set; } = string.Empty;

    /// <summary>
    /// Whether a store page is really opened in the desktop's browser; off, its address is only
    /// logged (a development machine has no store to go to).
    /// </summary>
    public bool OpenStorePages { get; set; }

    /// <summary>
    /// The news list page: a path on the API server's host (the development server serves "/news"),
    /// or an absolute http or https address.
    /// </summary>
    public string NewsAddress { get; set; } = "/news";

    /// <summary>The start of a news article's detail page address; the article's id follows. A path or an absolute address, like <see cref="NewsAddress"/>.</summary>
    public string NewsDetailAddress { get; set; } = "/news/detail/";

    /// <summary>
    /// The socket.io chat server the main scene's chat socket connects to, e.g. "http://127.0.0.1:3000";
    /// empty (the default): the socket stays unconnected. The chat panel stays switched off either way.
    /// </summary>
    public string ChatServerAddress { get; set; } = string.Empty;

    /// <summary>A page address of these settings: a path is taken on the host of <paramref name="apiAddress"/>; an absolute address stays as it is.</summary>
    public static string PageAddress(string apiAddress, string page)
    {
        if (page.StartsWith('/') && Uri.TryCreate(apiAddress, UriKind.Absolute, out var api))
        {
            return new Uri(api, page).AbsoluteUri;
        }

        return page;
    }

    public string ProductionAddress => $"{Scheme}://{ServerHost}:{ProductionPort}{ApiPath}";

    public string DevelopmentAddress => $"{Scheme}://{ServerHost}:{DevelopmentPort}{ApiPath}";

    /// <summary>Points both addresses at one server, e.g. "http://127.0.0.1:5002/api/v1".</summary>
    public void UseServer(Uri apiAddress)
    {
        if (apiAddress.Scheme is not ("http" or "https"))
        {
            throw new ArgumentException($"The server address must be http or https, not '{apiAddress}'.", nameof(apiAddress));
        }

        Scheme = apiAddress.Scheme;
        ServerHost = apiAddress.IsDefaultPort || apiAddress.HostNameType != UriHostNameType.IPv6 ? apiAddress.Host : $"[{apiAddress.Host}]";
        ProductionPort = apiAddress.Port;
        DevelopmentPort = apiAddress.Port;
        var path = apiAddress.AbsolutePath.TrimEnd('/');
        ApiPath = path.Length == 0 ? "/api/v1" : path;
    }

    /// <summary>Reads the settings file (when present) and then the environment.</summary>
    public static GameSettings Load(string? directory = null, Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        var settings = new GameSettings();
        var path = Path.Combine(directory ?? AppContext.BaseDirectory, FileName);
        if (File.Exists(path))
        {
            var file = JsonSerializer.Deserialize<GameSettings>(File.ReadAllText(path), new JsonSerializerOptions
            {
                PropertyNameCaseInsensitive = true,
                ReadCommentHandling = JsonCommentHandling.Skip,
            });
            if (file != null)
            {
                settings = file;
            }
        }

        if (!(settings.RequestTimeoutSeconds > 0) || float.IsInfinity(settings.RequestTimeoutSeconds))
        {
            settings.RequestTimeoutSeconds = DefaultRequestTimeoutSeconds;
        }

        settings.Signature = environment("VG_SIGNATURE") is { Length: > 0 } sig ? sig : settings.Signature;
        settings.ServerHost = environment("VG_SERVER_HOST") is { Length: > 0 } host ? host : settings.ServerHost;
        settings.ChatServerAddress = environment("VG_CHAT_SERVER") is { Length: > 0 } chat ? chat : settings.ChatServerAddress;
        settings.GamesServicesDevSecret = environment("VG_ID_TOKEN_SECRET") is { Length: > 0 } secret ? secret : settings.GamesServicesDevSecret;
        settings.StoreReceiptSecret = environment("VG_STORE_SECRET") is { Length: > 0 } store ? store : settings.StoreReceiptSecret;
        return settings;
    }
}
