/*
 * Sends broken requests to a started test server and gives it databases that are full, read-only
 * or damaged, checking that each is refused cleanly and that the good case still works. Bodies
 * pairs each bad request with an honest one for a single theory. The disk tests pass
 * Disk.Configure to the server as its connection hook and steer it through Disk.Fault, which is
 * set back to null before recovery is checked. Tests with a database on disk use the folder of
 * their own instance, which FileDatabase puts in the options and Dispose deletes.
 */
using System.Globalization;
using System.Text.Json;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging;

namespace DevServer.Tests;

/// <summary>
/// Input and faults: what a dishonest or broken client sends, and what the machine does to the
/// server (a full or read-only disk, a damaged database), each refused with a status the client
/// shows as a problem while the honest form of the same thing still passes.
/// </summary>
public sealed class InputAndFaultTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so the Guid gives every case its
    /// own folder. This only names the folder; a test that writes into it before a server has run
    /// must create it first.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "devserver-faults-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Cases that never touch the disk leave no folder, and Directory.Delete would throw on a
        // missing one.
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    /// <summary>
    /// The data goes in as raw JSON, not as a quoted string, so a row can pass a list, an object or
    /// broken content. "K" holds the place of the player's key because the rows are built before
    /// any server runs; the theory replaces each quoted "K" in the text, so no row may use that
    /// value for anything else.
    /// </summary>
    private static string Request(string code, string data) =>
        $$"""{"HeaderCode":"{{code}}","data":{{data}},"apikey":"K","signature":"{{TestServer.Signature}}"}""";

    public static TheoryData<string, string, int, string> Bodies()
    {
        // Birth dates follow the current year so that the cases do not age. On any day of the
        // year, year - 45 gives an age of 44 or 45, year - 20 gives 19 or 20 and year - 5 gives 4
        // or 5, all well clear of the limits of 40 and 13.
        var year = DateTime.UtcNow.Year;
        string Name(int bodYear) => Request("1009", $$"""{"username" :"Chief","bod" :"{{bodYear}}-06-01","gender" :"1"}""");
        var quest = """{"QuestInsideData":[{"rewardData":{"idquest":3,"sisa_mana_reward":0,"sisa_coin_reward":0,"sisa_dark_mana_reward":0,"sisa_crystal_reward":0,"currentStar":1}}]}""";
        // The 40 opening brackets are all closed, so this is well-formed JSON and only its depth
        // can be refused; the honest form has two levels.
        var nested = new string('[', 40) + new string(']', 40);
        return new TheoryData<string, string, int, string>
        {
            // case, dishonest body, its refusal, the honest body that passes
            { "a lone surrogate as the only key", """{"\ud800":1}""", 400, Request("2008", "{}") },
            { "a lone surrogate in a key of data", Request("2008", """{"\udc00x":1}"""), 400, Request("2008", """{"x":1}""") },
            { "a key written twice", Request("2008", """{"a":1,"a":2}"""), 400, Request("2008", """{"a":1}""") },
            { "lists nested past the depth read", Request("2008", nested), 400, Request("2008", "[[]]") },
            { "a quest reward record of numbers", Request("3005", """{"QuestInsideData":[1]}"""), 30051, Request("3005", quest) },
            { "a quest reward list of lists", Request("3005", """{"QuestInsideData":[[]]}"""), 30051, Request("3005", quest) },
            { "an army count with a fraction", Request("3006", """[{"iduser_character":0,"idcharacter":1,"qty":1.5,"army_qty_in_progress":0,"army_in_progress_counter":0,"total_time_to_train":0}]"""), 300601, Request("3006", "[]") },
            { "a language id in a list", Request("2021", """{"idlanguage_change" :["2"]}"""), 202101, Request("2021", """{"idlanguage_change" :"2"}""") },
            { "an invitation to another mail domain", Request("3013", """{"email" :"ana@othermail.com"}"""), 301304, Request("3013", """{"email" :"ana@villagemail.com"}""") },
            { "an invitation domain in other letters", Request("3013", """{"email" :"ana@VillageMail.com"}"""), 301304, Request("3013", """{"email" :"ana@villagemail.com.id"}""") },
            { "a birth date over 40 years back", Name(year - 45), 100201, Name(year - 20) },
            { "a birth date under 13 years back", Name(year - 5), 100201, Name(year - 20) },
        };
    }

    [Theory]
    [MemberData(nameof(Bodies))]
    public async Task A_dishonest_or_broken_body_is_refused_without_a_fault_and_its_honest_form_passes(string what, string dishonest, int refused, string honest)
    {
        await using var server = await TestServer.StartAsync();
        var me = await server.SignInAsync();
        // Code 2006 gives a new player a village, so both bodies are sent for a player who already
        // has one.
        await server.PostAsync(Request("2006", """{"HeaderCode" :"2006"}""").Replace("\"K\"", $"\"{me.Key}\"", StringComparison.Ordinal));

        var answer = await server.PostAsync(dishonest.Replace("\"K\"", $"\"{me.Key}\"", StringComparison.Ordinal));
        // Assert.True is used for its message: a failure prints the case and the whole answer, not
        // just two numbers.
        Assert.True(refused == answer.Status(), $"{what}: {answer.GetRawText()}");
        // The right status is not enough: a refusal that came out of an exception logged as an
        // error fails here. The next check looks for the "   at " that begins each .NET stack
        // frame, which also catches a trace logged at a lower level.
        Assert.DoesNotContain(server.Logs.Entries, e => e.Level >= LogLevel.Error);
        Assert.DoesNotContain("   at ", server.Logs.AllText, StringComparison.Ordinal);

        // The same server and player are used again, so this also shows that the refused request
        // did no lasting harm.
        var passed = await server.PostAsync(honest.Replace("\"K\"", $"\"{me.Key}\"", StringComparison.Ordinal));
        Assert.True(passed.Status() == 200, $"{what}, honest: {passed.GetRawText()}");
    }

    /// <summary>A database that cannot grow past its size now (a full disk) or takes no writes (a read-only disk).</summary>
    private sealed class Disk
    {
        /// <summary>
        /// Takes "full", "read-only" or null; any other text acts like null. A change reaches a
        /// connection only when Configure next runs on it.
        /// </summary>
        public string? Fault { get; set; }

        public void Configure(SqliteConnection connection)
        {
            // pooled connections keep what was set on them: every setting is set each time
            Run(connection, $"PRAGMA query_only = {(Fault == "read-only" ? "ON" : "OFF")}");
            // Zero pages means that nothing has been written yet. SQLite takes a new page size at
            // that point, but on a database with content the setting would not change the pages
            // already there.
            var pages = Convert.ToInt64(Scalar(connection, "PRAGMA page_count"), CultureInfo.InvariantCulture);
            if (pages == 0)
            {
                // small pages, so that a new village needs many of them and a full disk stops it midway
                Run(connection, "PRAGMA page_size = 512");
            }

            // With 120 pages of which 20 are free, "full" asks for a limit of 100. SQLite does not
            // go below the present size, so the file cannot grow, though space inside it can still
            // be filled. An empty database gets 1, because a limit of 0 would leave the old one in
            // force.
            var free = Convert.ToInt64(Scalar(connection, "PRAGMA freelist_count"), CultureInfo.InvariantCulture);
            Run(connection, $"PRAGMA max_page_count = {(Fault == "full" ? Math.Max(pages - free, 1) : 1073741823)}");
        }

        private static void Run(SqliteConnection connection, string sql) => _ = Scalar(connection, sql);

        /// <summary>
        /// Returns null for a statement that yields no row, as setting query_only does, so the same
        /// path serves both reading and setting.
        /// </summary>
        private static object? Scalar(SqliteConnection connection, string sql)
        {
            using var command = connection.CreateCommand();
            command.CommandText = sql;
            return command.ExecuteScalar();
        }
    }

    [Theory]
    [InlineData("full")]
    [InlineData("read-only")]
    public async Task A_write_the_disk_refuses_is_a_busy_server_to_the_client_and_leaves_nothing_half_written(string fault)
    {
        var disk = new Disk();
        await using var server = await TestServer.StartAsync(o => (o.InMemoryDatabase, o.DataDirectory, o.ConfigureConnection) = (false, _folder, disk.Configure));
        // Signed in while the disk still works but given no village until the end, when its
        // village shows what a complete one looks like.
        var fresh = await server.SignInAsync();
        var players = new List<SignedIn>();
        // A full file may still have room in its existing pages for some villages, so there are
        // several players to try. They sign in now because that has to happen before the fault is
        // set.
        for (var i = 0; i < 12; i++)
        {
            players.Add(await server.SignInAsync());
        }

        // new villages until the disk has no room for one: that one stops partway through its rows
        disk.Fault = fault;
        SignedIn? refused = null;
        foreach (var player in players)
        {
            var answer = await server.PostAsync(Echo(player.Key, "2006"));
            if (answer.Status() != 200)
            {
                Assert.True(answer.Status() == 207, answer.GetRawText());
                Assert.NotEqual("internal server error", answer.GetProperty("errorMessage").GetString());
                refused = player;
                break;
            }
        }

        // If all twelve villages fitted, the fault was never met and the test would prove nothing,
        // so that counts as a failure.
        Assert.NotNull(refused);
        Assert.DoesNotContain("   at ", server.Logs.AllText, StringComparison.Ordinal);

        disk.Fault = null;
        var village = await server.PostAsync(Echo(refused.Key, "2006"));
        Assert.Equal(200, village.Status());
        // Rows left over from the refused attempt would show up as missing or doubled structures
        // beside the fresh player's village. Structures sorts its entries, so the order of rows
        // does not matter.
        Assert.Equal(Structures(await server.PostAsync(Echo(fresh.Key, "2006"))), Structures(village));
    }

    /// <summary>The kinds, levels and cells of a village, the same for every new player.</summary>
    private static string Structures(JsonElement answer) => string.Join(";",
        answer.GetProperty("data").GetProperty("userStructureBuilding").EnumerateArray()
            .SelectMany(map => map.GetProperty("userStructureMap").EnumerateArray())
            .Select(s => $"{s.GetProperty("idbuildings")}/{s.GetProperty("structure_level")}/{s.GetProperty("posisi_grid")}")
            .Order(StringComparer.Ordinal));

    private static string Echo(string key, string code) =>
        $$"""{"HeaderCode":"{{code}}","data":{"HeaderCode" :"{{code}}"},"apikey":"{{key}}","signature":"{{TestServer.Signature}}"}""";

    /// <summary>
    /// "cut short" has no arm of its own in the switch below and takes the default, as would any
    /// name added here without an arm.
    /// </summary>
    public static TheoryData<string> DamagedFiles() => ["a page overwritten", "not a database", "cut short"];

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public async Task A_start_over_a_damaged_database_stops_with_a_clear_message_and_leaves_the_file_as_it_was(string damage)
    {
        var file = Path.Combine(_folder, "devserver.db");
        SignedIn player;
        // The block disposes the server before the file is read, so the bytes kept as the good
        // copy are those of a stopped server.
        await using (var server = await TestServer.StartAsync(FileDatabase))
        {
            player = await server.SignInAsync();
            await server.PostAsync(Echo(player.Key, "2006"));
        }

        var good = await File.ReadAllBytesAsync(file);
        // The first case replaces bytes 4096 to 8191 and keeps both the length and the SQLite
        // header, so the file still looks like a database from its start; it needs at least 8192
        // bytes or the slices throw. The second has no such header, and the third keeps the header
        // but loses half the content.
        var bad = damage switch
        {
            "a page overwritten" => [.. good[..4096], .. Enumerable.Repeat((byte)0x5A, 4096), .. good[8192..]],
            "not a database" => "these are the notes of a chief, not a database"u8.ToArray(),
            _ => good[..(good.Length / 2)],
        };
        await File.WriteAllBytesAsync(file, bad);

        var failed = await Assert.ThrowsAsync<DevServerStartException>(() => TestServer.StartAsync(FileDatabase));
        Assert.Contains("damaged", failed.Message, StringComparison.Ordinal);
        // Compared byte by byte, so a start that repairs, replaces or recreates the file fails.
        Assert.Equal(bad, await File.ReadAllBytesAsync(file));

        // the good copy put back starts, and its player is still there
        await File.WriteAllBytesAsync(file, good);
        await using (var server = await TestServer.StartAsync(FileDatabase))
        {
            Assert.Equal(player.Id, (await server.SignInAsync(player.Email)).Id);
        }
    }

    [Fact]
    public async Task A_first_start_on_a_full_disk_stops_with_a_clear_message_and_leaves_no_database_behind()
    {
        var disk = new Disk { Fault = "full" };
        var failed = await Assert.ThrowsAsync<DevServerStartException>(() => TestServer.StartAsync(o =>
        {
            FileDatabase(o);
            o.ConfigureConnection = disk.Configure;
        }));
        Assert.Contains("could not be opened or updated", failed.Message, StringComparison.Ordinal);
        // GetFiles throws when the folder is missing, so the failed start must leave the folder in
        // place but no database or journal file in it.
        Assert.Empty(Directory.GetFiles(_folder));

        // with room again the next start makes the database whole
        disk.Fault = null;
        await using var server = await TestServer.StartAsync(o =>
        {
            FileDatabase(o);
            o.ConfigureConnection = disk.Configure;
        });
        await server.SignInAsync();
        // Read while the server is still running, so a journal or log file beside the database
        // would fail this too.
        Assert.Equal(["devserver.db"], Directory.GetFiles(_folder).Select(Path.GetFileName));
    }

    [Fact]
    public async Task An_update_of_an_older_database_on_a_full_disk_leaves_it_as_it_was()
    {
        // the file of a server before any table: every update still to come
        var file = Path.Combine(_folder, "devserver.db");
        Directory.CreateDirectory(_folder);
        // Without pooling, disposing the connection closes the file at once; a pooled connection
        // would keep it open while the test reads it and the server starts on it.
        await using (var connection = new SqliteConnection($"Data Source={file};Pooling=False"))
        {
            await connection.OpenAsync();
            await using var command = connection.CreateCommand();
            command.CommandText = "CREATE TABLE schema_version (version INTEGER NOT NULL); INSERT INTO schema_version VALUES (0);";
            await command.ExecuteNonQueryAsync();
        }

        var before = await File.ReadAllBytesAsync(file);
        // This file already has pages, so Configure leaves its page size alone and holds it at its
        // present size, which the missing tables do not fit into.
        var disk = new Disk { Fault = "full" };
        void OnDisk(DevServerOptions o)
        {
            FileDatabase(o);
            o.ConfigureConnection = disk.Configure;
        }

        await Assert.ThrowsAsync<DevServerStartException>(() => TestServer.StartAsync(OnDisk));
        Assert.Equal(before, await File.ReadAllBytesAsync(file));

        disk.Fault = null;
        await using var server = await TestServer.StartAsync(OnDisk);
        await server.SignInAsync();
    }

    private void FileDatabase(DevServerOptions options)
    {
        options.InMemoryDatabase = false;
        options.DataDirectory = _folder;
    }
}
