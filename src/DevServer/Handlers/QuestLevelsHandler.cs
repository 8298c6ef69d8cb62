using DevServer.Api;
using DevServer.Master;

namespace DevServer.Handlers;

/// <summary>2003 quest levels: the campaign's levels with their loot, in order.</summary>
[RequestCode("2003")]
internal sealed class QuestLevelsHandler(MasterData master) : IRequestHandler
{
    public Task<ApiAnswer> HandleAsync(ApiRequest request, CancellationToken cancel) =>
        Task.FromResult(ApiAnswer.Ok(MasterAnswers.QuestLevels(master)));
}
