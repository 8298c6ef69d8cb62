using System.Text.Json.Nodes;
using DevServer.Api;
using DevServer.Auth;
using DevServer.Data;

namespace DevServer.Handlers;

/// <summary>
/// 1001 sign-in. An empty e-mail creates a guest account and answers its e-mail; a known guest
/// e-mail signs in to that account; any other e-mail needs an id token that proves it, and gets
/// an account on its first sign-in (<see cref="EmailProof"/>). Every sign-in opens a session
/// under a fresh API key and ends the account's earlier ones: the last one a minute later, so that
/// requests already under way with it still land, older ones at once. Sign-ins and new accounts are limited per client address
/// (<see cref="SignInLimits"/>): past the limit the answer is 207, which the client shows as a busy server.
/// Refused with 100101, and with <see cref="UnknownGuest"/> when the e-mail is a guest's that no account
/// has, so that the client offers a new guest only then.
/// </summary>
[RequestCode("1001", Access = RequestAccess.SignatureOnly)]
internal sealed class SignInHandler(Database database, DevServerOptions options, IIdTokenVerifier verifier, SignInLimits limits) : IRequestHandler
{
    /// <summary>The refusal of a guest e-mail no account has (the database was reset, or the e-mail never was ours).</summary>
    public const int UnknownGuest = 100102;

    // The client reads the key from the first entry of a list, so a refusal keeps the list empty.
    public ApiAnswer Refuse(int status, string reason) => ApiAnswer.Refusal(status, reason, new JsonArray());

    public async Task<ApiAnswer> HandleAsync(ApiRequest request, CancellationToken cancel)
    {
        if (!limits.TrySignIn(request.RemoteAddress))
        {
            throw new RequestRefusedException(ApiStatus.TooManyRequests, "too many sign-ins from this address; try again shortly");
        }

        var auth = request.Field("auth", Limits.IdToken) ?? "";
        var email = request.RequiredField("email", Limits.Email);
        _ = request.Field("token_firebase", Limits.PushToken); // checked, not kept: nothing sends pushes yet

        var refused = request.RefusalStatus;
        var proven = false;
        if (email.Length > 0 && !Credentials.IsGuestEmail(email))
        {
            if (!Credentials.IsPlausibleEmail(email))
            {
                throw new RequestRefusedException(refused, "email is not an e-mail address");
            }

            await EmailProof.RequireAsync(verifier, request, auth, email, cancel);
            proven = true;
        }

        var key = Credentials.NewApiKey();
        var keyHash = Credentials.HashApiKey(key);
        var now = options.TimeProvider.GetUtcNow();
        var tooMany = false;
        var account = await database.RunAsync(c =>
        {
            Account? found;
            if (email.Length == 0)
            {
                found = (tooMany = !limits.TryNewAccount(request.RemoteAddress)) ? null : Accounts.CreateGuest(c, now);
            }
            else
            {
                found = Accounts.FindByEmail(c, email);
                if (found == null && proven)
                {
                    found = (tooMany = !limits.TryNewAccount(request.RemoteAddress)) ? null : Accounts.Create(c, email, now);
                }
                else if (found is { IsGuest: false } && !proven)
                {
                    // Only a proven id token opens an account that is not a guest's.
                    found = null;
                }
            }

            if (found != null)
            {
                Sessions.DeleteExpired(c, now);
                Sessions.EndEarlierKeys(c, found.Id, now);
                Sessions.Open(c, keyHash, found.Id, now + options.ApiKeyLifetime);
            }

            return found;
        }, cancel);

        if (tooMany)
        {
            throw new RequestRefusedException(ApiStatus.TooManyRequests, "too many new accounts from this address; try again later");
        }

        if (account == null)
        {
            throw new RequestRefusedException(UnknownGuest, "unknown guest account");
        }

        var entry = new JsonObject
        {
            ["iduser"] = account.Id,
            ["apikey"] = key,
            ["email"] = account.Email,
        };
        return ApiAnswer.Ok(new JsonArray(entry));
    }
}
