/*
 * Runs a server on a database file, stops it, then reads the file's bytes, modes or tables, or
 * starts a second server on the same file to see what lasted. The base class supplies the folder,
 * the file path and the options that select the file. Byte searches happen after the server is
 * disposed, so they see what it left on disk. They pair a check that a plain value is absent with
 * one that its SHA-256 hash is present, where the hash is of interest.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using DevServer.Data;
using DevServer.Handlers;
using Microsoft.Data.Sqlite;

namespace DevServer.Tests;

public sealed class PersistenceTests : FileDatabaseTest
{
    [Fact]
    public async Task AccountsAndSessionsSurviveARestartAndKeysAreStoredOnlyAsHashes()
    {
        // Declared outside the block because it is needed after the first server is gone.
        SignedIn signedIn;
        await using (var server = await TestServer.StartAsync(FileDatabase))
        {
            signedIn = await server.SignInAsync();
        }

        var file = DatabaseFile;
        var bytes = await File.ReadAllBytesAsync(file);
        Assert.Equal(-1, IndexOf(bytes, Encoding.ASCII.GetBytes(signedIn.Key)));
        // The search compares bytes, so the upper-case spelling has to be looked for separately.
        Assert.Equal(-1, IndexOf(bytes, Encoding.ASCII.GetBytes(signedIn.Key.ToUpperInvariant())));
        // Finding the hash shows that the session did reach the file; without it the two searches
        // above would pass on an empty database.
        Assert.NotEqual(-1, IndexOf(bytes, SHA256.HashData(Encoding.ASCII.GetBytes(signedIn.Key))));

        await using (var server = await TestServer.StartAsync(FileDatabase))
        {
            var again = await server.SignInAsync(signedIn.Email);
            Assert.Equal(signedIn.Id, again.Id);
            // Logs out with the key from before the restart. A 200 means that session outlived the
            // first server and the new sign-in did not end it.
            Assert.Equal(200, (await server.PostAsync(Bodies.Logout(signedIn.Key))).Status());
        }
    }

    [Fact]
    public async Task AGuestsEmailIsStoredOnlyAsAHashThatItsSignInFinds()
    {
        SignedIn guest;
        await using (var server = await TestServer.StartAsync(FileDatabase))
        {
            guest = await server.SignInAsync();
            await server.SignInAsync(guest.Email);
        }

        var bytes = await File.ReadAllBytesAsync(DatabaseFile);
        Assert.Equal(-1, IndexOf(bytes, Encoding.ASCII.GetBytes(guest.Email)));
        // Looks for the 32 characters from position 6 alone, so an e-mail stored only in part
        // would be found too.
        Assert.Equal(-1, IndexOf(bytes, Encoding.ASCII.GetBytes(guest.Email[6..38])));
        Assert.NotEqual(-1, IndexOf(bytes, SHA256.HashData(Encoding.ASCII.GetBytes(guest.Email))));

        await using (var server = await TestServer.StartAsync(FileDatabase))
        {
            var again = await server.SignInAsync(guest.Email);
            Assert.Equal(guest.Id, again.Id);
            Assert.Equal(guest.Email, again.Email);
            // The hash depends on the exact letters, so the same address in upper case is an
            // unknown guest.
            Assert.Equal(SignInHandler.UnknownGuest, (await server.PostAsync(Bodies.SignIn(guest.Email.ToUpperInvariant()))).Status());
        }
    }

    [Fact]
    public async Task AGuestEmailAnOlderServerKeptInTheClearIsHashedWhenTheFileIsOpened()
    {
        SignedIn guest;
        await using (var server = await TestServer.StartAsync(FileDatabase))
        {
            guest = await server.SignInAsync();
        }

        // the file as the server before the hashing left it: the e-mail in the clear, no research column
        await SchemaRewind.ToAsync(DatabaseFile, 8, guest);

        await using (var server = await TestServer.StartAsync(FileDatabase))
        {
            Assert.Equal(guest.Id, (await server.SignInAsync(guest.Email)).Id);
        }

        var bytes = await File.ReadAllBytesAsync(DatabaseFile);
        // The whole file is searched and not just the table, because SQLite can leave old content
        // in freed pages after a row is changed.
        Assert.Equal(-1, IndexOf(bytes, Encoding.ASCII.GetBytes(guest.Email[6..38])));
    }

    [Fact]
    public async Task TheDatabaseFileAndTheFoldersMadeForItAreTheOwnersAlone()
    {
        // Unix file modes do not exist on Windows, so there the test ends early and passes without
        // a check.
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        // Neither of the two inner folders exists yet, so the server has to create both and set
        // the mode on each.
        var nested = Path.Combine(_folder, "state", "devserver");
        await using (var server = await TestServer.StartAsync(o => (o.InMemoryDatabase, o.DataDirectory) = (false, nested)))
        {
            await server.SignInAsync();
            // Checked while the server runs, so files that SQLite keeps beside the database during
            // use are covered as well.
            foreach (var file in Directory.GetFiles(nested))
            {
                Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(file));
            }
        }

        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(Path.Combine(nested, "devserver.db")));
        foreach (var folder in new[] { _folder, Path.Combine(_folder, "state"), nested })
        {
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(folder));
        }

        // a file an older server made readable by others is closed when it is opened again
        File.SetUnixFileMode(Path.Combine(nested, "devserver.db"), (UnixFileMode)0b110_100_100);
        await using (var server = await TestServer.StartAsync(o => (o.InMemoryDatabase, o.DataDirectory) = (false, nested)))
        {
            await server.SignInAsync();
        }

        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(Path.Combine(nested, "devserver.db")));
    }

    [Fact]
    public async Task AReportedOrderStaysReportedAfterARestartAndItsTokenIsStoredOnlyAsAHash()
    {
        var token = Bodies.Receipt("TEST-77", "crystal_pack_large");
        var report = $$$"""{"type":"google","detail":{"orderId":"TEST-77","packageName":"local.villagewars","productId":"crystal_pack_large","purchaseTime":"2026-01-01T12:00:00Z","purchaseState":0,"purchaseToken":"{{{token}}}"}}""";
        SignedIn signedIn;
        long crystals;
        await using (var server = await TestServer.StartAsync(FileDatabase))
        {
            signedIn = await server.SignInAsync();
            Assert.Equal(200, (await server.PostAsync(Bodies.PurchaseReport(signedIn.Key, report))).Status());
            // The balance after the one credit, kept to compare with after the restart.
            crystals = await server.LedgerAsync(signedIn, Purses.Crystal);
        }

        var bytes = await File.ReadAllBytesAsync(DatabaseFile);
        Assert.Equal(-1, IndexOf(bytes, Encoding.ASCII.GetBytes(token)));
        Assert.NotEqual(-1, IndexOf(bytes, SHA256.HashData(Encoding.ASCII.GetBytes(token))));

        // its buyer may send it again and hears it was credited; nobody is credited a second time
        await using (var server = await TestServer.StartAsync(FileDatabase))
        {
            Assert.Equal(200, (await server.PostAsync(Bodies.PurchaseReport(signedIn.Key, report))).Status());
            // The repeat is answered with 200, yet the balance must not move. Another player
            // sending the same report gets 400103.
            Assert.Equal(crystals, await server.LedgerAsync(signedIn, Purses.Crystal));
            var other = await server.SignInAsync();
            Assert.Equal(400103, (await server.PostAsync(Bodies.PurchaseReport(other.Key, report))).Status());
        }
    }

    [Fact]
    public async Task SchemaVersionIsRecordedOnceAndARestartDoesNotMigrateAgain()
    {
        await (await TestServer.StartAsync(FileDatabase)).DisposeAsync();
        await (await TestServer.StartAsync(FileDatabase)).DisposeAsync();

        // Pooling is off so that disposing the connection really closes the file.
        await using var connection = new SqliteConnection($"Data Source={DatabaseFile};Pooling=False");
        await connection.OpenAsync();
        await using var command = connection.CreateCommand();
        // Joins the versions of all rows with commas, so a second record would read as two numbers
        // and not equal the latest version. The result is text, hence the conversion.
        command.CommandText = "SELECT group_concat(version) FROM schema_version";
        Assert.Equal(Schema.LatestVersion.ToString(CultureInfo.InvariantCulture), await command.ExecuteScalarAsync());
    }

    [Fact]
    public async Task ADatabaseFromANewerServerIsNotTouched()
    {
        // No server has run yet, so the folder must be made by hand before SQLite can create a
        // file in it.
        Directory.CreateDirectory(_folder);
        await using (var connection = new SqliteConnection($"Data Source={DatabaseFile};Pooling=False"))
        {
            await connection.OpenAsync();
            await using var command = connection.CreateCommand();
            // 999 stands above the version the server knows, and the table holds nothing else.
            command.CommandText = "CREATE TABLE schema_version (version INTEGER NOT NULL); INSERT INTO schema_version VALUES (999);";
            await command.ExecuteNonQueryAsync();
        }

        await Assert.ThrowsAsync<DevServerStartException>(() => TestServer.StartAsync(FileDatabase));
    }

    /// <summary>
    /// Gives the position of the first match or -1 when there is none. Raw bytes are compared, so
    /// case and encoding matter.
    /// </summary>
    private static int IndexOf(byte[] haystack, byte[] needle) =>
        haystack.AsSpan().IndexOf(needle);
}
