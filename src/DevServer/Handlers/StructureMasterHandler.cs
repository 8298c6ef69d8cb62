using DevServer.Api;
using DevServer.Master;

namespace DevServer.Handlers;

/// <summary>2002 structure master: every structure kind with its level rows.</summary>
[RequestCode("2002")]
internal sealed class StructureMasterHandler(MasterData master) : IRequestHandler
{
    public Task<ApiAnswer> HandleAsync(ApiRequest request, CancellationToken cancel) =>
        Task.FromResult(ApiAnswer.Ok(MasterAnswers.Structures(master, MasterAnswers.Language)));
}
