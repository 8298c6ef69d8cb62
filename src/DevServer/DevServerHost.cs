using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace DevServer;

/// <summary>
/// The development API server: one POST endpoint at /api/v1 on loopback. Request handling
/// grows with the client; until a code is handled it answers with status 0.
/// </summary>
public sealed class DevServerHost : IAsyncDisposable
{
    private readonly WebApplication _app;

    private DevServerHost(WebApplication app)
    {
        _app = app;
    }

    public Uri BaseAddress { get; private set; } = new("http://127.0.0.1:0/");

    /// <summary>Starts the server on 127.0.0.1 at the given port (0 picks a free one).</summary>
    public static async Task<DevServerHost> StartAsync(int port = 0, CancellationToken cancel = default)
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.UseUrls($"http://127.0.0.1:{port}");
        var app = builder.Build();
        app.MapPost("/api/v1", async (HttpContext ctx) =>
        {
            using var reader = new StreamReader(ctx.Request.Body);
            _ = await reader.ReadToEndAsync(ctx.RequestAborted);
            ctx.Response.ContentType = "application/json";
            await ctx.Response.WriteAsync("{\"status\":0,\"message\":\"not handled\",\"errorMessage\":\"\"}", ctx.RequestAborted);
        });
        var host = new DevServerHost(app);
        await app.StartAsync(cancel);
        var address = app.Urls.FirstOrDefault() ?? $"http://127.0.0.1:{port}";
        host.BaseAddress = new Uri(address.EndsWith('/') ? address : address + "/");
        return host;
    }

    public async ValueTask DisposeAsync()
    {
        await _app.StopAsync();
        await _app.DisposeAsync();
    }
}
