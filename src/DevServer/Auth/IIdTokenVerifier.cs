namespace DevServer.Auth;

/// <summary>Decides whether a games-services id token proves that its holder owns an e-mail.</summary>
public interface IIdTokenVerifier
{
    ValueTask<bool> VerifyAsync(string idToken, string email, CancellationToken cancel);
}
