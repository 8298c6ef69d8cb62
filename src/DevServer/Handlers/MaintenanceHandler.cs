using System.Text.Json.Nodes;
using DevServer.Api;

namespace DevServer.Handlers;

/// <summary>
/// 1015 maintenance check, field data without fields: answers <c>MaintenanceData</c> from the
/// server's settings. Under maintenance <c>status_maintenance</c> is 1 and <c>time</c> the end of
/// the window in <see cref="DevServerOptions.MaintenanceTimeFormat"/>; otherwise 0 and an empty time.
/// </summary>
[RequestCode("1015")]
internal sealed class MaintenanceHandler(DevServerOptions options) : IRequestHandler
{
    public Task<ApiAnswer> HandleAsync(ApiRequest request, CancellationToken cancel)
    {
        var on = options.UnderMaintenance;
        var data = new JsonObject
        {
            ["status_maintenance"] = on ? 1 : 0,
            ["status_maintenance_text"] = on ? options.MaintenanceText : string.Empty,
            ["time"] = on ? options.MaintenanceWindowTexts().End : string.Empty,
        };
        return Task.FromResult(ApiAnswer.Ok(data));
    }
}
