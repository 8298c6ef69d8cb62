using System.Globalization;
using System.Text.Json.Nodes;
using DevServer.Api;
using DevServer.Data;
using Microsoft.Data.Sqlite;

namespace DevServer.Handlers;

/// <summary>
/// The e-mail invitations: 2019 list, 3013 add (echo field <c>email</c>) and 3014 withdraw (echo
/// field <c>iduser_referal</c>). Each answers the caller's list afterwards as a
/// <c>StatusUserEmailReferral</c>, its error text under <c>errormessage</c> as the client's record
/// spells it. Refusals: 301301 invited already, 301302 the address is a player's (both shown by
/// the panel with its own texts), 301303 five invitations already, 301304 not an address of the
/// invitation domain (a setting, the same two labels the client checks), 301401 no pending
/// invitation by that id.
/// </summary>
[RequestCode("2019")]
[RequestCode("3013")]
[RequestCode("3014")]
internal sealed class ReferralHandlers(Database database, TimeProvider time, DevServerOptions options) : IRequestHandler
{
    public const int InvitedAlready = 301301;
    public const int IsAPlayer = 301302;
    public const int TooMany = 301303;
    public const int NotOfTheDomain = 301304;
    public const int WithdrawRefused = 301401;
    public const int LongestAddress = 254;

    /// <summary>What the client's record calls the error text.</summary>
    public const string ErrorField = "errormessage";

    public async Task<ApiAnswer> HandleAsync(ApiRequest request, CancellationToken cancel)
    {
        var accountId = request.AccountId;
        switch (request.Code)
        {
            case "3013":
                var email = request.RequiredField("email", LongestAddress).Trim();
                var now = time.GetUtcNow();
                var refusal = IsInvitable(email, options.ReferralDomain) ? await database.RunAsync(c => Add(c, accountId, email, now), cancel) : NotOfTheDomain;
                if (refusal != 0)
                {
                    return Refuse(refusal, refusal switch
                    {
                        InvitedAlready => "That address has been invited already.",
                        IsAPlayer => "That address already belongs to a player.",
                        TooMany => $"{Referrals.MostPerPlayer} invitations are waiting already; withdraw one first.",
                        _ => $"Only addresses @{options.ReferralDomain} can be invited.",
                    });
                }

                break;
            case "3014":
                var text = request.RequiredField("iduser_referal", 19);
                var withdrawn = long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var id)
                    && await database.RunAsync(c => Referrals.Withdraw(c, accountId, id), cancel);
                if (!withdrawn)
                {
                    return Refuse(WithdrawRefused, "no pending invitation by that id");
                }

                break;
        }

        var rows = await database.RunAsync(c => Referrals.Of(c, accountId), cancel);
        return ApiAnswer.Ok(List(rows)).WithErrorField(ErrorField);
    }

    public ApiAnswer Refuse(int status, string reason) => ApiAnswer.Refusal(status, reason, List([])).WithErrorField(ErrorField);

    /// <summary>
    /// One address whose domain starts with the invitation domain's two labels, as written (further
    /// labels may follow): the client's own check, on a single address without blanks.
    /// </summary>
    public static bool IsInvitable(string email, string domain)
    {
        var at = email.IndexOf('@', StringComparison.Ordinal);
        if (at <= 0 || at != email.LastIndexOf('@') || email.Any(ch => char.IsWhiteSpace(ch) || char.IsControl(ch)))
        {
            return false;
        }

        var labels = email[(at + 1)..].Split('.');
        var wanted = domain.Split('.');
        return labels.Length >= 2 && labels.All(l => l.Length > 0)
            && string.Equals(labels[0], wanted[0], StringComparison.Ordinal) && string.Equals(labels[1], wanted[1], StringComparison.Ordinal);
    }

    private static int Add(SqliteConnection c, long accountId, string email, DateTimeOffset now)
    {
        var rows = Referrals.Of(c, accountId);
        if (rows.Any(r => string.Equals(r.Email, email, StringComparison.OrdinalIgnoreCase)))
        {
            return InvitedAlready;
        }

        if (Accounts.HasPlayerEmail(c, email))
        {
            return IsAPlayer;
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
