using System.Globalization;
using DevServer.Api;

namespace DevServer.Handlers;

/// <summary>
/// 4002 push notification, field data <c>title</c>, <c>message</c> and <c>duration</c> (seconds, decimal
/// text): the caller asks to be notified later. This server has no device to push to, so a well-formed
/// request is taken and nothing is sent; a malformed one is refused with 400201.
/// </summary>
[RequestCode("4002")]
internal sealed class NotificationRequestHandler : IRequestHandler
{
    private const int MaxText = 256;

    // a construction never runs longer than a year
    private const int MaxSeconds = 366 * 24 * 3600;

    public Task<ApiAnswer> HandleAsync(ApiRequest request, CancellationToken cancel)
    {
        request.RequiredField("title", MaxText);
        request.RequiredField("message", MaxText);
        var duration = request.RequiredField("duration", 10);
        if (!int.TryParse(duration, NumberStyles.None, CultureInfo.InvariantCulture, out var seconds) || seconds > MaxSeconds)
        {
            throw new RequestRefusedException(request.RefusalStatus, "duration must be whole seconds, at most a year");
        }

        return Task.FromResult(ApiAnswer.Ok(null));
    }
}
