using System.Text.Json.Nodes;
using DevServer.Api;
using DevServer.Data;
using DevServer.Master;

namespace DevServer.Handlers;

/// <summary>
/// 2014 user heroes, echo data without fields: <c>UserHero</c> {<c>idpantheon</c>, <c>character</c>}
/// with every hero in catalogue order, <c>qty</c> 1 for the chosen pantheon's hero and 0 for the
/// others. Refused with 201401 while the caller has chosen no pantheon.
/// </summary>
[RequestCode("2014")]
internal sealed class UserHeroesHandler(Database database, MasterData master, TimeProvider time) : IRequestHandler
{
    public async Task<ApiAnswer> HandleAsync(ApiRequest request, CancellationToken cancel)
    {
        var accountId = request.AccountId;
        var player = await database.RunAsync(c => Villages.Ensure(c, accountId, master, time.GetUtcNow()), cancel);
        var idText = player.IdPantheon.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var pantheon = master.Pantheons.FirstOrDefault(p => p.Id == idText);
        if (pantheon == null)
        {
            throw new RequestRefusedException(request.RefusalStatus, "no pantheon chosen yet");
        }

        var heroes = new JsonArray();
        foreach (var hero in master.Heroes)
        {
            heroes.Add(new JsonObject
            {
                ["idpantheon_hero"] = hero.Order,
                ["idcharacter"] = hero.Order,
                ["charactername"] = hero.NameEn ?? "",
                ["characterdescription"] = hero.DescriptionEn ?? "",
                ["qty"] = hero.ArmyId == pantheon.HeroId ? 1 : 0,
                ["listHeroRelic"] = new JsonArray(),
            });
        }

        return ApiAnswer.Ok(new JsonObject { ["idpantheon"] = player.IdPantheon, ["character"] = heroes });
    }
}
