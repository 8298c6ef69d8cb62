using DevServer.Api;
using DevServer.Master;

namespace DevServer.Handlers;

/// <summary>2015 purchase shop: the crystal packs, the products the purchase report (4001) accepts.</summary>
[RequestCode("2015")]
internal sealed class PurchaseShopHandler(MasterData master) : IRequestHandler
{
    public Task<ApiAnswer> HandleAsync(ApiRequest request, CancellationToken cancel) =>
        Task.FromResult(ApiAnswer.Ok(MasterAnswers.CrystalPacks(master, MasterAnswers.Language)));
}
