/*
 * Checks request 1013, which gives an account a new email, and what that does to later sign-ins. A
 * guest address opens its account by itself, while an ordinary address also needs an ID token made
 * for it. The tests therefore change the address, or fail to, and then sign in with the old and
 * the new one, comparing account ids to see which account each opens. Status 101301 is the refusal
 * for both a bad address and a missing or wrong proof.
 */
using DevServer.Auth;
using DevServer.Handlers;

namespace DevServer.Tests;

public sealed class EmailChangeTests
{
    /// <summary>
    /// Signs with the default secret, which the servers here accept because they are started
    /// without options of their own.
    /// </summary>
    private static string TokenFor(string email) => DevIdTokenVerifier.CreateToken(email, DevServerOptions.DefaultIdTokenSecret);

    [Fact]
    public async Task AGuestWhoTakesItsGamesServicesEmailIsOpenedFromThenOnOnlyByItsIdToken()
    {
        await using var server = await TestServer.StartAsync();
        var guest = await server.SignInAsync();

        var changed = await server.PostAsync(Bodies.EmailChange(guest.Key, "ana@example.org", TokenFor("ana@example.org")));

        Assert.Equal(200, changed.Status());
        Assert.Equal("ana@example.org", changed.GetProperty("data").GetProperty("email").GetString());
        // The old guest address no longer leads to any account, and the new address without its
        // token is refused with 100101. Only address and token together open the account, which
        // keeps its id.
        Assert.Equal(SignInHandler.UnknownGuest, (await server.PostAsync(Bodies.SignIn(guest.Email))).Status());
        Assert.Equal(100101, (await server.PostAsync(Bodies.SignIn("ana@example.org"))).Status());
        var signedIn = await server.SignInAsync("ana@example.org", TokenFor("ana@example.org"));
        Assert.Equal(guest.Id, signedIn.Id);
    }

    [Fact]
    public async Task TheKeysAccountChangesWhateverIdentityTheBodyNames()
    {
        await using var server = await TestServer.StartAsync();
        var caller = await server.SignInAsync();
        var other = await server.SignInAsync();
        // The other player's id stands both inside data and beside it, while the key is the
        // caller's. The key alone must decide which account changes.
        var body = $$"""{"HeaderCode":"1013","data":{"email" :"ana@example.org","auth" :"{{TokenFor("ana@example.org")}}","iduser" :"{{other.Id}}"},"iduser":"{{other.Id}}","apikey":"{{caller.Key}}","signature":"{{TestServer.Signature}}"}""";

        Assert.Equal(200, (await server.PostAsync(body)).Status());

        Assert.Equal(caller.Id, (await server.SignInAsync("ana@example.org", TokenFor("ana@example.org"))).Id);
        Assert.Equal(other.Id, (await server.SignInAsync(other.Email)).Id);
    }

    /// <summary>
    /// The first row is bob's address in another case, which shows that a taken address is found
    /// without regard to case. A guest address cannot be claimed either, even in the right form.
    /// </summary>
    [Theory]
    [InlineData("BOB@example.org")]
    [InlineData("")]
    [InlineData("ana.example.org")]
    [InlineData("ana@")]
    [InlineData("ana@x@example.org")]
    [InlineData("ana @example.org")]
    [InlineData("ana@example.org\\n")]
    [InlineData("guest-00000000000000000000000000000000@guest.local")]
    [InlineData("{too long}")]
    public async Task ATakenOrUnusableEmailIsRefusedAndTheAccountKeepsItsOwn(string email)
    {
        await using var server = await TestServer.StartAsync();
        await server.SignInAsync("bob@example.org", TokenFor("bob@example.org"));
        var guest = await server.SignInAsync();
        if (email == "{too long}")
        {
            // Attribute arguments must be constants, so the long address is built here from a
            // marker. The ending has 12 characters, so the whole comes to Limits.Email + 1, one
            // past the limit.
            email = new string('a', Limits.Email + 1 - "@example.org".Length) + "@example.org";
        }

        // The token is made from the same text as the address, so the row does not simply test a
        // missing proof.
        var answer = await server.PostAsync(Bodies.EmailChange(guest.Key, email, TokenFor(email)));

        Assert.Equal(101301, answer.Status());
        Assert.NotEmpty(answer.GetProperty("errorMessage").GetString()!);
        Assert.Equal(guest.Id, (await server.SignInAsync(guest.Email)).Id);
    }

    [Fact]
    public async Task AnAccountMayTakeItsOwnEmailAgainInAnotherCase()
    {
        await using var server = await TestServer.StartAsync();
        var ana = await server.SignInAsync("ana@example.org", TokenFor("ana@example.org"));

        // The address is already in use, but by the caller itself, so the check for taken
        // addresses must leave out the caller's own account.
        Assert.Equal(200, (await server.PostAsync(Bodies.EmailChange(ana.Key, "Ana@example.org", TokenFor("Ana@example.org")))).Status());

        Assert.Equal(ana.Id, (await server.SignInAsync("Ana@example.org", TokenFor("Ana@example.org"))).Id);
    }

    public static TheoryData<string> NoProofOfAna()
    {
        var secret = DevServerOptions.DefaultIdTokenSecret;
        return new TheoryData<string>
        {
            "{none}", // a client that sends the address alone
            "",
            "not a token",
            DevIdTokenVerifier.CreateToken("guest@example.org", secret), // the caller's own token, for another address
            DevIdTokenVerifier.CreateToken("ana@example.org", "another secret"),
        };
    }

    [Theory]
    [MemberData(nameof(NoProofOfAna))]
    public async Task AnAddressIsNotBoundWithoutProofThatTheCallerHoldsItsSignIn(string auth)
    {
        await using var server = await TestServer.StartAsync();
        var guest = await server.SignInAsync();

        // The marker picks a body made without the proof, which is a different case from the empty
        // token in the next row.
        var claimed = await server.PostAsync(auth == "{none}"
            ? Bodies.EmailChangeWithoutProof(guest.Key, "ana@example.org")
            : Bodies.EmailChange(guest.Key, "ana@example.org", auth));

        // the owner signs in later with her verified token and gets an account of her own
        Assert.Equal(101301, claimed.Status());
        var ana = await server.SignInAsync("ana@example.org", TokenFor("ana@example.org"));
        // A different id shows that the refused claim left the address free, and the guest's own
        // address still opens the guest's account.
        Assert.NotEqual(guest.Id, ana.Id);
        Assert.Equal(guest.Id, (await server.SignInAsync(guest.Email)).Id);
    }
}
