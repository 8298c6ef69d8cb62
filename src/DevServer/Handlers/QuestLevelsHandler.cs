using DevServer.Api;
using DevServer.Data;
using DevServer.Master;

namespace DevServer.Handlers;

/// <summary>
/// 2003 quest levels: the campaign's levels in order, each with the loot it still holds for the
/// caller: what the reward reports (3005) left of it, the master loot for a level never reported.
/// </summary>
[RequestCode("2003")]
internal sealed class QuestLevelsHandler(Database database, MasterData master) : IRequestHandler
{
    public async Task<ApiAnswer> HandleAsync(ApiRequest request, CancellationToken cancel)
    {
        var accountId = request.AccountId;
        var levels = await database.RunAsync(c => MasterAnswers.QuestLevels(master, (quest, resource) => Purses.QuestLootLeft(c, accountId, quest, resource)), cancel);
        return ApiAnswer.Ok(levels);
    }
}
