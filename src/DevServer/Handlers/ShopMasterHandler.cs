using DevServer.Api;
using DevServer.Master;

namespace DevServer.Handlers;

/// <summary>2005 shop master: the four building tabs, the treasure packages and the shields.</summary>
[RequestCode("2005")]
internal sealed class ShopMasterHandler(MasterData master) : IRequestHandler
{
    public Task<ApiAnswer> HandleAsync(ApiRequest request, CancellationToken cancel) =>
        Task.FromResult(ApiAnswer.Ok(MasterAnswers.Shop(master, MasterAnswers.Language)));
}
