using DevServer.Api;
using DevServer.Master;

namespace DevServer.Handlers;

/// <summary>2022 hero master: the nine heroes in catalogue order; the answer is data alone.</summary>
[RequestCode("2022")]
internal sealed class HeroMasterHandler(MasterData master) : IRequestHandler
{
    public Task<ApiAnswer> HandleAsync(ApiRequest request, CancellationToken cancel) =>
        Task.FromResult(ApiAnswer.Ok(MasterAnswers.Units(master, master.Heroes, MasterAnswers.Language)));
}
