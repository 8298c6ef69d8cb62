using DevServer.Api;
using DevServer.Master;

namespace DevServer.Handlers;

/// <summary>2010 pantheons: the nine pantheons a new player chooses from.</summary>
[RequestCode("2010")]
internal sealed class PantheonHandler(MasterData master) : IRequestHandler
{
    public Task<ApiAnswer> HandleAsync(ApiRequest request, CancellationToken cancel) =>
        Task.FromResult(ApiAnswer.Ok(MasterAnswers.Pantheons(master, MasterAnswers.Language)));
}
