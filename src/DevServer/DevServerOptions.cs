using System.Net;
using DevServer.Auth;
using Microsoft.Extensions.Logging;

namespace DevServer;

/// <summary>Settings of one development server instance.</summary>
public sealed class DevServerOptions
{
    /// <summary>
    /// The request signature every client build sends unless configured otherwise. The client
    /// keeps the same value in its own settings; the two must change together.
    /// </summary>
    public const string DefaultSignature = "3f7a9c2e5b8d1f4a6c0e9b2d7f5a3c8e1b4d6f9a";

    /// <summary>
    /// Secret shared with the local games-services stand-in, which signs the id tokens it hands
    /// out with it (see <see cref="DevIdTokenVerifier"/>). Development only.
    /// </summary>
    public const string DefaultIdTokenSecret = "village-dev-games-services-secret";

    /// <summary>
    /// Key shared with the local test store, which signs its purchase receipts with it (see
    /// <see cref="Auth.StoreReceipts"/>). Development only.
    /// </summary>
    public const string DefaultStoreReceiptSecret = "village-dev-test-store-secret";

    /// <summary>The port the client's development address points at.</summary>
    public const int DefaultPort = 8002;

    /// <summary>The version the version check (1010) reports; the client's own version, which must change with it.</summary>
    public const string DefaultApplicationVersion = "1.0.0";

    /// <summary>
    /// The one form of maintenance times, in the maintenance answer and in the language texts of the
    /// window: local wall-clock time, written the same whatever the culture. The client reads this form.
    /// </summary>
    public const string MaintenanceTimeFormat = "yyyy-MM-dd HH:mm:ss";

    /// <summary>How long maintenance lasts when it is switched on without an end.</summary>
    public static readonly TimeSpan DefaultMaintenanceLength = TimeSpan.FromHours(1);

    /// <summary>Loopback address to listen on; anything else is refused at start.</summary>
    public IPAddress Address { get; set; } = IPAddress.Loopback;

    /// <summary>TCP port; 0 picks a free one (read the real one from <see cref="DevServerHost.BaseAddress"/>).</summary>
    public int Port { get; set; }

    /// <summary>Folder of the database file; null means <see cref="DefaultDataDirectory"/>.</summary>
    public string? DataDirectory { get; set; }

    /// <summary>Keep all state in memory for the lifetime of the host (tests).</summary>
    public bool InMemoryDatabase { get; set; }

    /// <summary>The request signature every request must carry.</summary>
    public string Signature { get; set; } = DefaultSignature;

    /// <summary>How long an API key works after its sign-in.</summary>
    public TimeSpan ApiKeyLifetime { get; set; } = TimeSpan.FromHours(12);

    /// <summary>Secret of the development id-token check; ignored when <see cref="IdTokenVerifier"/> is set.</summary>
    public string IdTokenSecret { get; set; } = DefaultIdTokenSecret;

    /// <summary>The key purchase receipts (4001) are signed with.</summary>
    public string StoreReceiptSecret { get; set; } = DefaultStoreReceiptSecret;

    /// <summary>Checks games-services id tokens; null uses <see cref="DevIdTokenVerifier"/> with <see cref="IdTokenSecret"/>.</summary>
    public IIdTokenVerifier? IdTokenVerifier { get; set; }

    /// <summary>Clock for key expiry and creation times.</summary>
    public TimeProvider TimeProvider { get; set; } = TimeProvider.System;

    /// <summary>The current client version, answered by the version check.</summary>
    public string ApplicationVersion { get; set; } = DefaultApplicationVersion;

    /// <summary>The server reports maintenance (1015 answers status_maintenance 1). Off by default.</summary>
    public bool UnderMaintenance { get; set; }

    /// <summary>Start of the maintenance window in local time; null: from when it is asked.</summary>
    public DateTime? MaintenanceStart { get; set; }

    /// <summary>End of the maintenance window in local time; null: <see cref="DefaultMaintenanceLength"/> after its start.</summary>
    public DateTime? MaintenanceEnd { get; set; }

    /// <summary>The server's own word on the maintenance (status_maintenance_text).</summary>
    public string MaintenanceText { get; set; } = "The server is under maintenance.";

    /// <summary>
    /// Host names served besides the loopback ones ("localhost", "127.0.0.1", "[::1]" and the address
    /// listened on). A request naming any other host is refused, so a web page whose own name was
    /// pointed at this machine cannot reach the server.
    /// </summary>
    public IReadOnlyList<string> AllowedHosts { get; set; } = [];

    /// <summary>Sign-ins one client address may make per minute (refilled one at a time).</summary>
    public int SignInsPerMinute { get; set; } = 60;

    /// <summary>New accounts one client address may make per hour (refilled one at a time).</summary>
    public int NewAccountsPerHour { get; set; } = 30;

    /// <summary>
    /// The one mail domain whose addresses may be invited (3013), as "name.top". The client keeps the
    /// same two labels in its own settings; the two must change together.
    /// </summary>
    public string ReferralDomain { get; set; } = DefaultReferralDomain;

    public const string DefaultReferralDomain = "villagemail.com";

    /// <summary>Adds log providers; without it the server logs nowhere.</summary>
    public Action<ILoggingBuilder>? ConfigureLogging { get; set; }

    /// <summary>Lets tests add handlers beside the built-in ones.</summary>
    internal Action<Api.HandlerRegistry>? ConfigureHandlers { get; set; }

    /// <summary>Runs on every database connection as it opens; tests make the disk look full or read-only with it.</summary>
    internal Action<Microsoft.Data.Sqlite.SqliteConnection>? ConfigureConnection { get; set; }

    /// <summary>Master data files by name in place of the shipped ones; for tests.</summary>
    internal IReadOnlyDictionary<string, string>? MasterFiles { get; set; }

    public static string DefaultDataDirectory =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "VillageGame", "devserver");

    /// <summary>The maintenance window as texts in <see cref="MaintenanceTimeFormat"/>, read on <see cref="TimeProvider"/>'s local clock.</summary>
    internal (string Start, string End) MaintenanceWindowTexts()
    {
        var start = MaintenanceStart ?? TimeProvider.GetLocalNow().DateTime;
        var end = MaintenanceEnd ?? start + DefaultMaintenanceLength;
        return (Write(start), Write(end));

        static string Write(DateTime time) => time.ToString(MaintenanceTimeFormat, System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>The host names served: the loopback ones, the address listened on and <see cref="AllowedHosts"/>.</summary>
    internal IReadOnlyList<string> ServedHosts()
    {
        var listened = Address.AddressFamily == System.Net.Sockets.AddressFamily.InterNetworkV6 ? $"[{Address}]" : Address.ToString();
        return ["localhost", "127.0.0.1", "[::1]", listened, .. AllowedHosts];
    }

    internal string DatabasePath => Path.Combine(Path.GetFullPath(DataDirectory ?? DefaultDataDirectory), "devserver.db");

    internal void Validate()
    {
        if (!IPAddress.IsLoopback(Address))
        {
            throw new ArgumentException($"The development server listens on loopback only, not {Address}.");
        }

        if (Port is < 0 or > 65535)
        {
            throw new ArgumentException($"Port {Port} is out of range.");
        }

        if (string.IsNullOrEmpty(Signature) || Signature.Length > Limits.Credential)
        {
            throw new ArgumentException("The request signature must be 1 to 256 characters.");
        }

        if (ApiKeyLifetime <= TimeSpan.Zero)
        {
            throw new ArgumentException("The API key lifetime must be positive.");
        }

        if (string.IsNullOrEmpty(ApplicationVersion) || ApplicationVersion.Length > Limits.Credential)
        {
            throw new ArgumentException("The application version must be 1 to 256 characters.");
        }

        if (MaintenanceStart is { } from && MaintenanceEnd is { } until && until < from)
        {
            throw new ArgumentException("The maintenance window ends before it starts.");
        }

        if (AllowedHosts.Any(h => string.IsNullOrWhiteSpace(h) || h.Length > 253 || h.Contains('/') || h.Any(char.IsWhiteSpace)))
        {
            throw new ArgumentException("An allowed host is a host name such as devbox.local, without scheme, path or blanks.");
        }

        if (SignInsPerMinute < 1 || NewAccountsPerHour < 1)
        {
            throw new ArgumentException("The sign-in and new-account limits must be at least 1.");
        }

        if (ReferralDomain.Split('.') is not [{ Length: > 0 }, { Length: > 0 }])
        {
            throw new ArgumentException("The referral domain is two labels, such as villagemail.com.");
        }

        if (IdTokenVerifier == null && string.IsNullOrEmpty(IdTokenSecret))
        {
            throw new ArgumentException("The id-token secret must not be empty.");
        }

        if (string.IsNullOrEmpty(StoreReceiptSecret))
        {
            throw new ArgumentException("The store receipt key must not be empty.");
        }
    }
}
