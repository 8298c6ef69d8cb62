using DevServer.Api;
using DevServer.Master;

namespace DevServer.Handlers;

/// <summary>2025 potion master: the potions in catalogue order; the answer is data alone.</summary>
[RequestCode("2025")]
internal sealed class PotionMasterHandler(MasterData master) : IRequestHandler
{
    public Task<ApiAnswer> HandleAsync(ApiRequest request, CancellationToken cancel) =>
        Task.FromResult(ApiAnswer.Ok(MasterAnswers.Units(master, master.Potions, MasterAnswers.Language)));
}
