using System.Text.Json.Nodes;
using DevServer.Api;
using DevServer.Auth;
using DevServer.Data;

namespace DevServer.Handlers;

/// <summary>
/// 1013 e-mail change, sent after a guest player signed in with the games-services platform:
/// field data <c>email</c> becomes the e-mail of the caller's account, the one its API key
/// opened (an identity in the body is never looked at). The account stops being a guest's, so
/// from then on only an id token for the new e-mail opens it. The request carries no proof of
/// the e-mail; claiming an address gains nothing, since signing in to it needs its id token.
/// Refused with 101301 when the e-mail is missing, longer than 254 characters, not an address,
/// a guest address or another account's.
/// </summary>
[RequestCode("1013")]
internal sealed class EmailChangeHandler(Database database) : IRequestHandler
{
    public async Task<ApiAnswer> HandleAsync(ApiRequest request, CancellationToken cancel)
    {
        var email = request.RequiredField("email", Limits.Email);
        var refused = request.RefusalStatus;
        if (!Credentials.IsPlausibleEmail(email) || Credentials.IsGuestEmail(email))
        {
            throw new RequestRefusedException(refused, "email is not an address a player can own");
        }

        var accountId = request.AccountId;
        if (!await database.RunAsync(c => Accounts.ChangeEmail(c, accountId, email), cancel))
        {
            throw new RequestRefusedException(refused, "email belongs to another account");
        }

        return ApiAnswer.Ok(new JsonObject { ["email"] = email });
    }
}
