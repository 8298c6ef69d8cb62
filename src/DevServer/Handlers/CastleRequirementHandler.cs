using DevServer.Api;
using DevServer.Master;

namespace DevServer.Handlers;

/// <summary>2011 castle requirements: per castle level, the highest level of every other upgradable kind.</summary>
[RequestCode("2011")]
internal sealed class CastleRequirementHandler(MasterData master) : IRequestHandler
{
    public Task<ApiAnswer> HandleAsync(ApiRequest request, CancellationToken cancel) =>
        Task.FromResult(ApiAnswer.Ok(MasterAnswers.CastleRequirements(master, MasterAnswers.Language)));
}
