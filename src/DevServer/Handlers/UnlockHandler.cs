using DevServer.Api;
using DevServer.Master;

namespace DevServer.Handlers;

/// <summary>2012 unlocks: per castle level, how many of each kind one village map may hold (-1 any number).</summary>
[RequestCode("2012")]
internal sealed class UnlockHandler(MasterData master) : IRequestHandler
{
    public Task<ApiAnswer> HandleAsync(ApiRequest request, CancellationToken cancel) =>
        Task.FromResult(ApiAnswer.Ok(MasterAnswers.Unlocks(master, MasterAnswers.Language)));
}
