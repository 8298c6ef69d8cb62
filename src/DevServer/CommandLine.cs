/*
 * Turns the server's environment variables and command-line arguments into one DevServerOptions,
 * or into an error text that says why it can't. Parse takes the three secrets from the environment
 * first, then walks the arguments from left to right and stops at the first bad one. It hands each
 * listening address to TryParseUrl, which accepts only plain http on a loopback host.
 */
using System.Net;

namespace DevServer;

/// <summary>Settings of the stand-alone server from its command line and environment.</summary>
internal static class CommandLine
{
    public const string SignatureVariable = "VG_SIGNATURE";
    public const string IdTokenSecretVariable = "VG_ID_TOKEN_SECRET";
    public const string StoreSecretVariable = "VG_STORE_SECRET";

    public const string Help = """
        Runs the development API server until Ctrl+C or SIGTERM.
          --urls URL       where to listen, loopback only (default http://127.0.0.1:8002)
          --data-dir DIR   folder of the database file (default: the user's data folder)
          --allowed-hosts NAMES  host names served besides the loopback ones, comma-separated
          --help           show this help
        The request signature comes from VG_SIGNATURE, the id-token secret from
        VG_ID_TOKEN_SECRET, the key of the test store's receipts from VG_STORE_SECRET;
        all have development defaults.
        """;

    /// <summary>The options, or null with an error text; <paramref name="help"/> asks for the help.</summary>
    public static DevServerOptions? Parse(
        IReadOnlyList<string> args, Func<string, string?> environment, out bool help, out string? error)
    {
        help = false;
        error = null;
        var options = new DevServerOptions { Port = DevServerOptions.DefaultPort };
        // An empty variable counts as unset, so the option keeps its default; the same holds for
        // the two below.
        if (environment(SignatureVariable) is { Length: > 0 } signature)
        {
            options.Signature = signature;
        }

        if (environment(IdTokenSecretVariable) is { Length: > 0 } secret)
        {
            options.IdTokenSecret = secret;
        }

        if (environment(StoreSecretVariable) is { Length: > 0 } store)
        {
            options.StoreReceiptSecret = store;
        }

        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            switch (arg)
            {
                case "--help" or "-h":
                    help = true;
                    // Help ends the walk at once: arguments after it go unchecked, but a bad one
                    // before it has already returned an error.
                    return options;
                // This guarded case has to stand before the plain ones, which read args[++i]
                // without a bounds check.
                case "--urls" or "--data-dir" or "--allowed-hosts" when i + 1 >= args.Count:
                    error = $"{arg} needs a value";
                    return null;
                case "--urls":
                    // The increment consumes the value, so the loop does not read it as an option;
                    // a repeated --urls replaces the earlier one.
                    if (!TryParseUrl(args[++i], out var address, out var port, out error))
                    {
                        return null;
                    }

                    options.Address = address;
                    options.Port = port;
                    break;
                case "--data-dir":
                    options.DataDirectory = Path.GetFullPath(args[++i]);
                    break;
                case "--allowed-hosts":
                    // Names are added to those already held, so the option may be repeated; "a,
                    // ,b" adds just a and b.
                    options.AllowedHosts = [.. options.AllowedHosts, .. args[++i].Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries)];
                    break;
                default:
                    error = $"unknown option '{arg}' (try --help)";
                    return null;
            }
        }

        return options;
    }

    private static bool TryParseUrl(string text, out IPAddress address, out int port, out string? error)
    {
        address = IPAddress.Loopback;
        port = 0;
        error = null;
        if (!Uri.TryCreate(text, UriKind.Absolute, out var url) || url.Scheme != Uri.UriSchemeHttp
            || url.AbsolutePath != "/" || url.Query.Length > 0)
        {
            error = $"'{text}' is not an address like http://127.0.0.1:8002";
            return false;
        }

        // Uri reports 80 both for "host:80" and for no port at all; only the latter means the default.
        var portWritten = !url.IsDefaultPort || text.TrimEnd('/').EndsWith(":80", StringComparison.Ordinal);
        port = portWritten ? url.Port : DevServerOptions.DefaultPort;

        // The name is not resolved: it keeps the IPv4 loopback address set at the top.
        if (url.Host.Equals("localhost", StringComparison.OrdinalIgnoreCase))
        {
            return true;
        }

        // Uri keeps the brackets of an IPv6 host, so "[::1]" is stripped to "::1" before parsing.
        // Any other host name fails to parse and is refused here too.
        if (!IPAddress.TryParse(url.Host.Trim('[', ']'), out var parsed) || !IPAddress.IsLoopback(parsed))
        {
            error = $"'{url.Host}' is not a loopback address; the development server never listens beyond this machine";
            return false;
        }

        address = parsed;
        return true;
    }
}
