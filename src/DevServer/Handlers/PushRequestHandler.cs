using DevServer.Api;

namespace DevServer.Handlers;

/// <summary>
/// 4002 push request, field data <c>title</c>, <c>message</c> and <c>duration</c> (seconds): the
/// development server has no device to push to, so it checks the request and answers; the client
/// does not read the answer.
/// </summary>
[RequestCode("4002")]
internal sealed class PushRequestHandler : IRequestHandler
{
    public Task<ApiAnswer> HandleAsync(ApiRequest request, CancellationToken cancel)
    {
        request.RequiredField("title", 200);
        request.RequiredField("message", 400);
        var duration = request.RequiredField("duration", 9);
        if (!int.TryParse(duration, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out _))
        {
            throw new RequestRefusedException(request.RefusalStatus, "duration is whole seconds");
        }

        return Task.FromResult(ApiAnswer.Ok(null));
    }
}
