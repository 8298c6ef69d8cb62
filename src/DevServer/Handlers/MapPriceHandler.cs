using DevServer.Api;
using DevServer.Master;

namespace DevServer.Handlers;

/// <summary>1006 map prices: the nine village maps with their server ids and crystal prices; the answer is data alone.</summary>
[RequestCode("1006")]
internal sealed class MapPriceHandler(MasterData master) : IRequestHandler
{
    public Task<ApiAnswer> HandleAsync(ApiRequest request, CancellationToken cancel) =>
        Task.FromResult(ApiAnswer.Ok(MasterAnswers.MapPrices(master, MasterAnswers.Language)));
}
