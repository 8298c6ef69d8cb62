using DevServer.Api;

namespace DevServer.Auth;

/// <summary>
/// An e-mail that is no guest's is bound to an account only for whoever proves to hold a verified
/// sign-in for it: a games-services id token for that very address, sent beside it. The sign-in
/// (1001) and the e-mail change (1013) both ask here. The development id tokens are signed with a
/// secret every checkout shares, so they prove nothing beyond this machine: they count from
/// loopback only.
/// </summary>
internal static class EmailProof
{
    /// <summary>Refuses the request with its own refusal unless <paramref name="idToken"/> proves <paramref name="email"/>.</summary>
    public static async Task RequireAsync(IIdTokenVerifier verifier, ApiRequest request, string? idToken, string email, CancellationToken cancel)
    {
        if (!request.IsFromLoopback)
        {
            throw new RequestRefusedException(request.RefusalStatus, "games-services sign-in is trusted from this machine only");
        }

        if (string.IsNullOrEmpty(idToken) || !await verifier.VerifyAsync(idToken, email, cancel))
        {
            throw new RequestRefusedException(request.RefusalStatus, "id token does not prove the e-mail");
        }
    }
}
