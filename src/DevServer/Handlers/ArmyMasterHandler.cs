using DevServer.Api;
using DevServer.Master;

namespace DevServer.Handlers;

/// <summary>2001 army master: the armies in catalogue order; the answer is data alone.</summary>
[RequestCode("2001")]
internal sealed class ArmyMasterHandler(MasterData master) : IRequestHandler
{
    public Task<ApiAnswer> HandleAsync(ApiRequest request, CancellationToken cancel) =>
        Task.FromResult(ApiAnswer.Ok(MasterAnswers.Units(master, master.Armies, MasterAnswers.Language)));
}
