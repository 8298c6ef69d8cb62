using System.Net;
using DevServer.Api;
using DevServer.Auth;
using DevServer.Data;
using DevServer.Master;
using DevServer.News;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace DevServer;

/// <summary>
/// The development API server: one POST endpoint at /api/v1 on loopback, answering each request
/// code through its handler, with its state in SQLite; beside it the news board's pages (GET /news).
/// </summary>
public sealed class DevServerHost : IAsyncDisposable
{
    private readonly WebApplication _app;
    private readonly Database _database;
    private bool _disposed;

    private DevServerHost(WebApplication app, Database database, Uri baseAddress)
    {
        _app = app;
        _database = database;
        BaseAddress = baseAddress;
    }

    /// <summary>How long a stop waits for requests in flight.</summary>
    public static readonly TimeSpan ShutdownTimeout = TimeSpan.FromMilliseconds(500);

    /// <summary>The address actually bound, such as "http://127.0.0.1:41234/", also when port 0 was asked.</summary>
    public Uri BaseAddress { get; }

    /// <summary>The server's database, for tests that set up a player's stored state.</summary>
    internal Database Database => _database;

    /// <summary>The server's services, for tests that look at its parts.</summary>
    internal IServiceProvider Services => _app.Services;

    /// <summary>The news list page, read with a GET.</summary>
    public Uri NewsAddress => new(BaseAddress, "news");

    /// <summary>Where the client posts its requests.</summary>
    public Uri ApiAddress => new(BaseAddress, "api/v1");

    /// <summary>Opens (and migrates) the database and starts listening.</summary>
    public static async Task<DevServerHost> StartAsync(DevServerOptions options, CancellationToken cancel = default)
    {
        ArgumentNullException.ThrowIfNull(options);
        options.Validate();

        var languages = LanguageTexts.Load();
        // Broken master data stops the start here, before anything listens.
        var master = options.MasterFiles is { } files ? MasterData.Parse(files) : MasterData.Load();
        var news = NewsBoard.Load();
        var database = Database.Open(options);
        WebApplication? app = null;
        try
        {
            // The empty builder reads no configuration files or variables: only these options count.
            var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions
            {
                EnvironmentName = Environments.Production,
            });
            builder.WebHost.UseKestrelCore();
            builder.WebHost.ConfigureKestrel(kestrel =>
            {
                kestrel.AddServerHeader = false;
                kestrel.Listen(options.Address, options.Port);
            });
            builder.Services.AddLogging(logging =>
            {
                logging.SetMinimumLevel(LogLevel.Information);
                logging.AddFilter("Microsoft", LogLevel.Warning);
                options.ConfigureLogging?.Invoke(logging);
            });
            // a request still running when the server is told to stop may hold it up this long, no longer
            builder.Services.Configure<HostOptions>(host => host.ShutdownTimeout = ShutdownTimeout);
            builder.Services.AddSingleton(options);
            builder.Services.AddSingleton(database);
            builder.Services.AddSingleton(languages);
            builder.Services.AddSingleton(master);
            builder.Services.AddSingleton(master.Products);
            builder.Services.AddSingleton<SignInLimits>();
            builder.Services.AddHostFiltering(filter =>
            {
                filter.AllowedHosts = [.. options.ServedHosts()];
                filter.IncludeFailureMessage = false;
            });
            builder.Services.AddSingleton(options.TimeProvider);
            builder.Services.AddSingleton(options.IdTokenVerifier ?? new DevIdTokenVerifier(options.IdTokenSecret));
            builder.Services.AddSingleton(services =>
            {
                var registry = HandlerRegistry.FromAssembly(services);
                options.ConfigureHandlers?.Invoke(registry);
                return registry;
            });
            builder.Services.AddSingleton<ApiEndpoint>();

            app = builder.Build();
            var endpoint = app.Services.GetRequiredService<ApiEndpoint>();
            app.UseHostFiltering();
            app.Run(context => NewsBoard.Handles(context) ? news.HandleAsync(context) : endpoint.HandleAsync(context));
            await app.StartAsync(cancel);

            var host = new DevServerHost(app, database, BoundAddress(app));
            app.Services.GetRequiredService<ILogger<DevServerHost>>()
                .LogInformation("Development server listening on {Address}", host.ApiAddress);
            return host;
        }
        catch
        {
            if (app != null)
            {
                await app.DisposeAsync();
            }

            database.Dispose();
            throw;
        }
    }

    private static Uri BoundAddress(WebApplication app)
    {
        var addresses = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()?.Addresses;
        var bound = addresses?.Select(a => new Uri(a)).FirstOrDefault()
            ?? throw new InvalidOperationException("The server reported no bound address.");
        if (bound.Port == 0 || !IPAddress.TryParse(bound.Host.Trim('[', ']'), out var ip) || !IPAddress.IsLoopback(ip))
        {
            throw new InvalidOperationException($"The server bound to {bound}, not a loopback port.");
        }

        return new UriBuilder(bound) { Path = "/" }.Uri;
    }

    public async ValueTask DisposeAsync()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        try
        {
            await _app.StopAsync();
        }
        finally
        {
            await _app.DisposeAsync();
            _database.Dispose();
        }
    }
}
