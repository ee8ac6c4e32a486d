/*
 * Starts EmbeddedAdServer on a database in a fresh temporary folder and checks what it reports
 * through its log callback and its state properties. One test makes the start fail in three ways,
 * one holds it up with a locked database, and one lets it succeed. Each collects the callback's
 * lines in a list, under a lock because they may arrive from another thread. The server is
 * disposed before the final lines are checked and the folder is deleted.
 */
using System.Net;
using System.Net.Sockets;
using Invaders;

namespace EndToEnd.Backend;

/// <summary>The game's built-in ad server: a start that fails is said once and nothing is thrown, at the start or at exit.</summary>
public sealed class EmbeddedAdServerTests
{
    /// <summary>
    /// The first value picks the case in the test's switch, where "taken-port" is the default
    /// branch. The second is only the start of the expected line, since what follows varies, such
    /// as the port number.
    /// </summary>
    public static TheoryData<string, string> Failures => new()
    {
        { "damaged-database", "Reference ad server not started: " },
        { "faulty-catalogue", "Reference ad server not started, its catalogue is faulty: " },
        { "taken-port", "Reference ad server not started, port " },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_start_that_fails_is_said_once_names_the_address_the_game_uses_and_nothing_is_thrown(string failure, string said)
    {
        var folder = Directory.CreateTempSubdirectory("invaders-embedded-");
        // Constructing the listener binds nothing. Only the taken-port case calls Start, and port
        // 0 then lets the system pick a free port for it to occupy.
        using var taken = new TcpListener(IPAddress.Loopback, 0);
        try
        {
            var database = EmbeddedAdServer.DatabasePathIn(folder.FullName);
            // File.WriteAllText does not create folders, so the database's parent must exist
            // before the damaged file is written.
            Directory.CreateDirectory(Path.GetDirectoryName(database)!);
            string? catalogue = null;
            var port = 0;
            switch (failure)
            {
                case "damaged-database":
                    // The padding makes a file of 8192 bytes without SQLite's header, so SQLite
                    // rejects it as not being a database instead of treating it as new and empty.
                    File.WriteAllText(database, "this was a report database until the disk failed, and it is now just text.".PadRight(8192, '#'));
                    break;
                case "faulty-catalogue":
                    catalogue = Directory.CreateDirectory(Path.Combine(folder.FullName, "ads")).FullName;
                    // The JSON stops inside an open array, so it cannot be parsed.
                    File.WriteAllText(Path.Combine(catalogue, "catalogue.json"), "{ \"clientApps\": [ ");
                    break;
                default:
                    taken.Start();
                    port = ((IPEndPoint)taken.LocalEndpoint).Port;
                    break;
            }

            var lines = new List<string>();
            var server = EmbeddedAdServer.Start(catalogue, database, line => { lock (lines) lines.Add(line); }, port);

            Assert.False(server.WaitForStart());
            Assert.False(server.IsStarting);
            Assert.False(server.HoldsSceneLoads);
            server.Dispose();
            // Checked after Dispose, so a second line from either the failure or the shutdown
            // would fail here.
            var line = Assert.Single(lines);
            Assert.StartsWith(said, line, StringComparison.Ordinal);
            // The ending is the same in all three cases, although the port passed to Start is 0 or
            // the occupied one.
            Assert.EndsWith("; the game uses http://127.0.0.1:47811/", line, StringComparison.Ordinal);
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    [Fact]
    public void A_start_held_up_by_a_locked_database_holds_scene_loads_a_few_seconds_at_most_then_says_so_and_the_server_joins_later()
    {
        var folder = Directory.CreateTempSubdirectory("invaders-embedded-");
        try
        {
            var database = EmbeddedAdServer.DatabasePathIn(folder.FullName);
            Directory.CreateDirectory(Path.GetDirectoryName(database)!);
            // Another program (a second game, a standalone server) holds the file's write lock.
            using var other = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={database};Pooling=False");
            other.Open();
            using (var create = other.CreateCommand())
            {
                create.CommandText = "PRAGMA journal_mode = WAL; CREATE TABLE held (x INTEGER);";
                create.ExecuteNonQuery();
            }

            // A non-deferred transaction takes the write lock at once. A deferred one would wait
            // for its first write and leave the server's start free to go on.
            var transaction = other.BeginTransaction(deferred: false);
            var lines = new List<string>();
            var server = EmbeddedAdServer.Start(null, database, line => { lock (lines) lines.Add(line); }, 0);
            Assert.True(server.HoldsSceneLoads);

            Assert.True(SpinWait.SpinUntil(() => !server.HoldsSceneLoads, EmbeddedAdServer.MaxWait * 3), "the scene load was held past the wait");
            // The two states part here: scene loads are released by the time limit while the start
            // itself is still pending.
            Assert.True(server.IsStarting);
            lock (lines)
            {
                Assert.Equal("Reference ad server still starting after 5 s; the game goes on without waiting for it", Assert.Single(lines));
            }

            // Committing releases the write lock, which lets the pending start finish.
            transaction.Commit();
            Assert.True(SpinWait.SpinUntil(() => !server.IsStarting, TimeSpan.FromSeconds(60)));
            server.Dispose();
            lock (lines)
            {
                // The "still starting" line came first, so only the last line is compared.
                Assert.StartsWith("Reference ad server listening on http://127.0.0.1:", lines[^1], StringComparison.Ordinal);
            }
        }
        finally
        {
            // Pooled connections can keep the database file open after use, which can make
            // deleting the folder fail on some systems.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            folder.Delete(recursive: true);
        }
    }

    [Fact]
    public void A_started_server_holds_no_scene_load_and_stops_at_exit_with_its_reports_kept()
    {
        var folder = Directory.CreateTempSubdirectory("invaders-embedded-");
        try
        {
            var lines = new List<string>();
            var database = EmbeddedAdServer.DatabasePathIn(folder.FullName);
            var server = EmbeddedAdServer.Start(null, database, line => { lock (lines) lines.Add(line); }, 0);

            Assert.True(server.WaitForStart());
            Assert.False(server.HoldsSceneLoads);
            server.Dispose();
            Assert.StartsWith("Reference ad server listening on http://127.0.0.1:", Assert.Single(lines), StringComparison.Ordinal);
            // Checked after Dispose and before the cleanup, so it shows that stopping leaves the
            // database in place.
            Assert.True(File.Exists(database));
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }
}
