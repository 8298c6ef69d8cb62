using DevServer.Api;
using DevServer.Master;

namespace DevServer.Handlers;

/// <summary>2017 experience table: the experience that completes each player level.</summary>
[RequestCode("2017")]
internal sealed class ExperienceTableHandler(MasterData master) : IRequestHandler
{
    public Task<ApiAnswer> HandleAsync(ApiRequest request, CancellationToken cancel) =>
        Task.FromResult(ApiAnswer.Ok(MasterAnswers.Experience(master)));
}
