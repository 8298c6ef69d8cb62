using System.Globalization;
using System.Text.Json.Nodes;
using DevServer.Api;
using DevServer.Data;
using Microsoft.Data.Sqlite;

namespace DevServer.Handlers;

/// <summary>
/// The e-mail invitations: 2019 list, 3013 add (echo field <c>email</c>) and 3014 withdraw (echo
/// field <c>iduser_referal</c>). Each answers the caller's list afterwards as a
/// <c>StatusUserEmailReferral</c>. Refusals: 301301 not an address or already invited, 301303
/// five invitations already, 301401 no pending invitation by that id.
/// </summary>
[RequestCode("2019")]
[RequestCode("3013")]
[RequestCode("3014")]
internal sealed class ReferralHandlers(Database database, TimeProvider time) : IRequestHandler
{
    public const int AddRefused = 301301;
    public const int TooMany = 301303;
    public const int WithdrawRefused = 301401;
    public const int LongestAddress = 254;

    public async Task<ApiAnswer> HandleAsync(ApiRequest request, CancellationToken cancel)
    {
        var accountId = request.AccountId;
        switch (request.Code)
        {
            case "3013":
                var email = request.RequiredField("email", LongestAddress).Trim();
                var now = time.GetUtcNow();
                var refusal = await database.RunAsync(c => Add(c, accountId, email, now), cancel);
                if (refusal != 0)
                {
                    return ApiAnswer.Refusal(refusal, refusal == TooMany ? "five invitations already" : "not an address, or invited already", List([]));
                }

                break;
            case "3014":
                var text = request.RequiredField("iduser_referal", 19);
                var withdrawn = long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var id)
                    && await database.RunAsync(c => Referrals.Withdraw(c, accountId, id), cancel);
                if (!withdrawn)
                {
                    return ApiAnswer.Refusal(WithdrawRefused, "no pending invitation by that id", List([]));
                }

                break;
        }

        var rows = await database.RunAsync(c => Referrals.Of(c, accountId), cancel);
        return ApiAnswer.Ok(List(rows));
    }

    public ApiAnswer Refuse(int status, string reason) => ApiAnswer.Refusal(status, reason, List([]));

    public static bool IsAddress(string email)
    {
        var at = email.IndexOf('@', StringComparison.Ordinal);
        return at > 0 && at == email.LastIndexOf('@') && email.IndexOf('.', at) > at + 1 && !email.EndsWith('.')
            && !email.Any(char.IsWhiteSpace);
    }

    private static int Add(SqliteConnection c, long accountId, string email, DateTimeOffset now)
    {
        var rows = Referrals.Of(c, accountId);
        if (!IsAddress(email) || rows.Any(r => string.Equals(r.Email, email, StringComparison.OrdinalIgnoreCase)))
        {
            return AddRefused;
        }

        if (rows.Count >= Referrals.MostPerPlayer)
        {
            return TooMany;
        }

        Referrals.Add(c, accountId, email, now);
        return 0;
    }

    private static JsonObject List(List<Referral> rows) => new()
    {
        ["non_aktif"] = new JsonArray([.. rows.Where(r => !r.IsActive).Select(r => (JsonNode)new JsonObject
        {
            ["iduser_referal"] = r.Id.ToString(CultureInfo.InvariantCulture),
            ["email"] = r.Email,
        })]),
        ["aktif"] = new JsonArray([.. rows.Where(r => r.IsActive).Select(r => (JsonNode)new JsonObject
        {
            ["idlog_referal"] = r.Id.ToString(CultureInfo.InvariantCulture),
            ["email"] = r.Email,
        })]),
    };
}
