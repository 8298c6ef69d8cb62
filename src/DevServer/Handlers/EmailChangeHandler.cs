using System.Text.Json.Nodes;
using DevServer.Api;
using DevServer.Auth;
using DevServer.Data;

namespace DevServer.Handlers;

/// <summary>
/// 1013 e-mail change, sent after a guest player signed in with the games-services platform:
/// field data <c>email</c> becomes the e-mail of the caller's account, the one its API key
/// opened (an identity in the body is never looked at), when <c>auth</c> beside it is the id
/// token of that sign-in (<see cref="EmailProof"/>): otherwise a guest could bind another
/// person's address, and that person's later sign-in would land in the guest's account. The
/// account stops being a guest's, so from then on only an id token for the new e-mail opens it.
/// Refused with 101301 when the e-mail is missing, longer than 254 characters, not an address,
/// a guest address or another account's, or when nothing proves it.
/// </summary>
[RequestCode("1013")]
internal sealed class EmailChangeHandler(Database database, IIdTokenVerifier verifier) : IRequestHandler
{
    public async Task<ApiAnswer> HandleAsync(ApiRequest request, CancellationToken cancel)
    {
        var email = request.RequiredField("email", Limits.Email);
        var auth = request.Field("auth", Limits.IdToken);
        var refused = request.RefusalStatus;
        if (!Credentials.IsPlausibleEmail(email) || Credentials.IsGuestEmail(email))
        {
            throw new RequestRefusedException(refused, "email is not an address a player can own");
        }

        await EmailProof.RequireAsync(verifier, request, auth, email, cancel);
        var accountId = request.AccountId;
        if (!await database.RunAsync(c => Accounts.ChangeEmail(c, accountId, email), cancel))
        {
            throw new RequestRefusedException(refused, "email belongs to another account");
        }

        return ApiAnswer.Ok(new JsonObject { ["email"] = email });
    }
}
