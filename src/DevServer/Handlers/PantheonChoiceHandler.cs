using DevServer.Api;
using DevServer.Data;
using DevServer.Master;

namespace DevServer.Handlers;

/// <summary>
/// 3003 pantheon chosen, echo data with <c>idpantheon</c>: stores the caller's pantheon. It is
/// chosen once: a second choice, or an id the pantheon list does not have, is refused with 300301.
/// </summary>
[RequestCode("3003")]
internal sealed class PantheonChoiceHandler(Database database, MasterData master, TimeProvider time) : IRequestHandler
{
    public async Task<ApiAnswer> HandleAsync(ApiRequest request, CancellationToken cancel)
    {
        var text = request.RequiredField("idpantheon", 8);
        if (master.Pantheons.All(p => p.Id != text) || !int.TryParse(text, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var id) || id < 1)
        {
            throw new RequestRefusedException(request.RefusalStatus, "no such pantheon");
        }

        var accountId = request.AccountId;
        var stored = await database.InVillageAsync(accountId, master, time, (c, _) => Villages.ChoosePantheon(c, accountId, id), cancel);
        if (!stored)
        {
            throw new RequestRefusedException(request.RefusalStatus, "the pantheon is already chosen");
        }

        return ApiAnswer.Ok(null);
    }
}
