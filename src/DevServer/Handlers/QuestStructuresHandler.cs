using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using DevServer.Api;
using DevServer.Master;

namespace DevServer.Handlers;

/// <summary>
/// 2004 quest structures: the enemy village of one quest level, field data <c>{"idquest":"N"}</c>
/// (also echoed at the top of the body). Refused with 200401 and an empty list for an id that is
/// not a quest level; the loader goes on to the next level either way.
/// </summary>
[RequestCode("2004")]
internal sealed class QuestStructuresHandler(MasterData master) : IRequestHandler
{
    public Task<ApiAnswer> HandleAsync(ApiRequest request, CancellationToken cancel)
    {
        var text = request.Data is { ValueKind: JsonValueKind.Object } ? request.Field("idquest", 10) : null;
        if (text == null && request.Body.TryGetProperty("idquest", out var echoed) && echoed.ValueKind == JsonValueKind.String)
        {
            text = echoed.GetString();
        }

        if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var idQuest) || !master.TryGetQuest(idQuest, out var quest))
        {
            throw new RequestRefusedException(request.RefusalStatus, "idquest is not a quest level");
        }

        return Task.FromResult(ApiAnswer.Ok(MasterAnswers.QuestStructures(master, quest, MasterAnswers.Language)));
    }

    public ApiAnswer Refuse(int status, string reason) => ApiAnswer.Refusal(status, reason, new JsonArray());
}
