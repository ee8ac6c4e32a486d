/*
 * Runs the ad server inside the test process, breaks something around it and checks what HTTP
 * clients, the log and the store show afterwards. The malformed-body and write-ahead-log tests use
 * the shared running server, while the full-disk and stalled-database tests start their own with a
 * small disk or a private PostgreSQL cluster beneath it. Those two follow one order: prove or
 * cause the fault, count the answers, read the log, lift the fault, post again, dispose of the
 * server, then inspect what remains. Their posts go through one helper that varies just the id and
 * the message.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using AdServer.Tests.Support;
using Microsoft.Extensions.Logging;

namespace AdServer.Tests;

/// <summary>
/// Faults of the store and of the requests stay bounded: a stalled PostgreSQL and a full disk answer
/// posts 503 with Retry-After within the commit wait, log one line per fault with a count, and the
/// server recovers; the WAL stays small; malformed bodies and over-long fields are 400s with the reason.
/// </summary>
public sealed class BoundedFaultTests
{
    /// <summary>
    /// Each row is a content type, a raw body and the reason the report page must give. The long
    /// values sit one past the limit: 2049 characters against 2048, and 65 against 64. A NUL
    /// appears twice because the two encodings fail at different places: as %00 the whole form is
    /// unreadable, while in a multipart part the form is read and the field is named. The fourth
    /// row is well-formed multipart, so it gets as far as the check for missing fields.
    /// </summary>
    public static TheoryData<string, string, string> MalformedBodies => new()
    {
        { "multipart/form-data; boundary=xyz", "garbage", "the form cannot be read" },
        { "multipart/form-data", "APP_ID=101", "the form cannot be read" },
        { "multipart/form-data; boundary=xyz", "--xyz\r\nContent-Disposition: form-data; name=\"APP_ID\"\r\n\r\n101", "the form cannot be read" },
        { "multipart/form-data; boundary=xyz", "--xyz\r\nContent-Disposition: form-data; name=\"APP_ID\"\r\n\r\n101\r\n--xyz--\r\n", "the field \"AD_SOURCE\" is missing" },
        { "application/x-www-form-urlencoded", "APP_ID=101&AD_SOURCE=0&AD_TYPE=0&AD_ACTION=6&AD_ID=&AD_MESSAGE=" + new string('m', 2049),
            "the field \"AD_MESSAGE\" is 2049 characters long, longer than the 2048 allowed" },
        { "application/x-www-form-urlencoded", "APP_ID=" + new string('1', 65) + "&AD_SOURCE=0&AD_TYPE=0&AD_ACTION=6&AD_ID=&AD_MESSAGE=",
            "the field \"APP_ID\" is 65 characters long, longer than the 64 allowed" },
        { "text/plain", "APP_ID=101", "the request is not a form post" },
        { "application/x-www-form-urlencoded", "APP_ID=101&AD_SOURCE=0&AD_TYPE=0&AD_ACTION=6&AD_ID=&AD_MESSAGE=a%00b", "the form cannot be read" },
        { "multipart/form-data; boundary=xyz", Multipart(("APP_ID", "101"), ("AD_SOURCE", "0"), ("AD_TYPE", "0"), ("AD_ACTION", "6"), ("AD_ID", ""), ("AD_MESSAGE", "a\0b")),
            "the field \"AD_MESSAGE\" holds a NUL character" },
    };

    /// <summary>
    /// Sends each row to a page that stores and to one that answers a query. Both must refuse with
    /// 400 and the common prefix, but the row's exact reason is required just of the report page.
    /// </summary>
    [Theory]
    [MemberData(nameof(MalformedBodies))]
    public async Task A_malformed_body_or_an_over_long_field_is_a_400_with_the_reason_and_nothing_is_stored(string contentType, string body, string reason)
    {
        await using var server = await RunningServer.StartAsync();
        foreach (var path in new[] { "AppAds/Report.php", "AppAds/GetAds.php" })
        {
            using var content = new StringContent(body, Encoding.UTF8);
            // Replaces the text/plain type that StringContent sets by itself, so the server sees
            // the row's header as written, including the multipart type with no boundary.
            content.Headers.ContentType = MediaTypeHeaderValue.Parse(contentType);
            using var response = await server.Client.PostAsync(path, content);
            Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
            var text = await response.Content.ReadAsStringAsync();
            Assert.StartsWith("Bad request: ", text, StringComparison.Ordinal);
            if (path.EndsWith("Report.php", StringComparison.Ordinal))
            {
                Assert.Contains(reason, text, StringComparison.Ordinal);
            }
        }

        // Counted after both paths have been posted to, so a row stored by either would show. A
        // client's bad body must not raise an error-level line either.
        Assert.Equal(0, await server.Server.GetReportCountAsync());
        Assert.DoesNotContain(server.Log.Lines, l => l.Level >= LogLevel.Error);
    }

    /// <summary>
    /// Writes 120 × 32 = 3840 reports with 1500-character messages and watches the size of the log
    /// file beside the database while it happens.
    /// </summary>
    [Fact]
    public async Task Many_commits_keep_the_write_ahead_log_to_a_few_megabytes()
    {
        await using var server = await RunningServer.StartAsync();
        var wal = server.Store.Location + "-wal";
        long largest = 0;
        // Posted 32 at a time, so the commits are small and many: thousands of pages written.
        for (var round = 0; round < 120; round++)
        {
            await Task.WhenAll(Enumerable.Range(0, 32).Select(i => server.PostTextAsync("AppAds/Report.php",
                ReportRows.Form("101", 0, 0, 6, $"r{round}-{i}", new string('m', 1500)))));
            // Measured after each round and kept as a maximum, since a size read at the end would
            // miss a peak that had been cut back. Length throws when the file is missing, so the
            // test also fails if no such log is in use.
            largest = Math.Max(largest, new FileInfo(wal).Length);
        }

        Assert.Equal(120 * 32, await server.Server.GetReportCountAsync());
        Assert.InRange(largest, 1, 6 * 1024 * 1024);
    }

    [SmallDiskFact]
    public async Task A_full_disk_answers_503_with_Retry_After_logs_one_line_with_a_count_and_posts_are_stored_again_once_there_is_room()
    {
        // Declared before the client so that it is disposed after it; the server, whose database
        // lies on this disk, is disposed by hand further down.
        using var disk = new SmallDisk(megabytes: 8);
        var log = new CapturedLog();
        var options = new AdServerOptions
        {
            Port = 0,
            DatabasePath = disk.File("reports.db"),
            CatalogueCheckInterval = Timeout.InfiniteTimeSpan,
            LoggerProvider = log,
        };
        var server = await ReferenceAdServer.StartAsync(options);
        using var client = new HttpClient { BaseAddress = server.BaseAddress, Timeout = TimeSpan.FromSeconds(30) };
        // Leaves 262,144 bytes. A round below carries 16 × 2000 = 32,000 characters of message, so
        // the text of about eight rounds is enough to use up the room.
        var filler = disk.Fill(leftBytes: 256 * 1024);

        var answers = new List<HttpStatusCode>();
        // Ends at 200 refusals or after 40 rounds, 640 posts, whichever comes first. The count is
        // looked at between rounds, so it can overshoot: 199 refusals lead to one more round and
        // up to 215.
        for (var round = 0; round < 40 && answers.Count(a => a != HttpStatusCode.OK) < 200; round++)
        {
            var statuses = await Task.WhenAll(Enumerable.Range(0, 16).Select(async i =>
            {
                using var response = await PostAsync(client, $"full-{round}-{i}", new string('m', 2000));
                if (response.StatusCode != HttpStatusCode.OK)
                {
                    // A failed check in here surfaces through Task.WhenAll, so any status other
                    // than 200 or 503 ends the test at once.
                    Assert.Equal(HttpStatusCode.ServiceUnavailable, response.StatusCode);
                    Assert.Equal(TimeSpan.FromSeconds(5), response.Headers.RetryAfter?.Delta);
                }

                return response.StatusCode;
            }));
            answers.AddRange(statuses);
        }

        var refused = answers.Count(a => a == HttpStatusCode.ServiceUnavailable);
        // Falling short means that the 40 rounds ran out first, so the checks below would say
        // nothing about a full disk.
        Assert.True(refused >= 200, $"only {refused} of {answers.Count} posts were refused: the disk did not fill");
        var errors = log.Lines.Where(l => l.Level >= LogLevel.Error).ToList();
        // At least 200 refusals may leave no more than six error lines, which shows that repeats
        // are counted and not logged one by one.
        Assert.InRange(errors.Count, 1, 6);
        // "   at " begins a frame of a .NET stack trace, so the lines must tell the fault without
        // one.
        Assert.All(errors, e => Assert.DoesNotContain("   at ", e.Text, StringComparison.Ordinal));
        Assert.Contains(errors, e => e.Text.Contains("full", StringComparison.OrdinalIgnoreCase));

        // Gives the space back under the same running server. The single post that follows has no
        // retry, so storing must work again without a restart or a waiting time.
        File.Delete(filler);
        using (var again = await PostAsync(client, "after", ""))
        {
            Assert.Equal(HttpStatusCode.OK, again.StatusCode);
        }

        // Disposal has to come before the remaining checks: it brings out the closing count in the
        // log and lets go of the database files.
        await server.DisposeAsync();
        // The repeats still counted are said on the way out, as one line.
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains(" times in ", StringComparison.Ordinal));
        // The log file may be gone after the close or may remain; if it remains, it must be under
        // 6 MiB.
        Assert.True(new FileInfo(options.DatabasePath + "-wal").Exists is false || new FileInfo(options.DatabasePath + "-wal").Length < 6 * 1024 * 1024);
    }

    [OwnPostgresFact]
    public async Task A_stalled_PostgreSQL_answers_each_post_503_within_the_commit_wait_and_the_server_goes_on_when_it_resumes()
    {
        using var cluster = new OwnPostgresCluster();
        var log = new CapturedLog();
        // The database setting takes a connection string here in place of a file path. The wait of
        // one second and the queue of 64 are small on purpose: the 200 posts sent later are more
        // than three times what the queue is set to hold.
        var server = await ReferenceAdServer.StartAsync(new AdServerOptions
        {
            Port = 0,
            DatabasePath = cluster.ConnectionString,
            CatalogueCheckInterval = Timeout.InfiniteTimeSpan,
            LoggerProvider = log,
            ReportCommitWait = TimeSpan.FromSeconds(1),
            ReportQueueCapacity = 64,
        });
        using var client = new HttpClient { BaseAddress = server.BaseAddress, Timeout = TimeSpan.FromSeconds(60) };
        // Ids of the posts answered 200, before, during and after the stall. Each must be found in
        // the table at the end, so an OK given for a report that was not stored fails the test.
        var answered = new List<string>();
        for (var i = 0; i < 5; i++)
        {
            using var response = await PostAsync(client, $"before-{i}", "");
            Assert.Equal(HttpStatusCode.OK, response.StatusCode);
            answered.Add($"before-{i}");
        }

        // The posts before this one have all been answered, so the burst meets a server that is
        // known to work and a database that has just stopped.
        cluster.Stall();
        var clock = Stopwatch.StartNew();
        var stalled = await Task.WhenAll(Enumerable.Range(0, 200).Select(async i =>
        {
            var sent = Stopwatch.StartNew();
            using var response = await PostAsync(client, $"stalled-{i}", "");
            return (Id: $"stalled-{i}", response.StatusCode, RetryAfter: response.Headers.RetryAfter?.Delta, Took: sent.Elapsed);
        }));
        var stallTook = clock.Elapsed;

        // Every post is answered, none waits on the database: 503 with Retry-After (a few queued in
        // a batch that committed just before the stall may be 200).
        Assert.All(stalled.Where(s => s.StatusCode != HttpStatusCode.OK), s =>
        {
            Assert.Equal(HttpStatusCode.ServiceUnavailable, s.StatusCode);
            Assert.Equal(TimeSpan.FromSeconds(5), s.RetryAfter);
        });
        // Leaves room for at most 10 of the 200 posts to have been answered 200.
        Assert.True(stalled.Count(s => s.StatusCode == HttpStatusCode.ServiceUnavailable) >= 190, "posts were answered while the database was stalled");
        // The client's own timeout is 60 seconds, twice this limit, so answers that are merely
        // slow reach this check and do not end as cancelled requests.
        Assert.True(stallTook < TimeSpan.FromSeconds(30), $"200 posts took {stallTook.TotalSeconds:0.0} s against a stalled database");
        answered.AddRange(stalled.Where(s => s.StatusCode == HttpStatusCode.OK).Select(s => s.Id));
        var errors = log.Lines.Where(l => l.Level >= LogLevel.Error).ToList();
        Assert.InRange(errors.Count, 1, 4);

        cluster.Resume();
        var resumed = false;
        // Each try uses a new id, and the id is noted just when the answer is 200. A refused post
        // is therefore not expected in the table, nor is it held against the server if it turns up
        // there.
        for (var i = 0; !resumed; i++)
        {
            using var response = await PostAsync(client, $"after-{i}", "");
            resumed = response.StatusCode == HttpStatusCode.OK;
            if (resumed)
            {
                answered.Add($"after-{i}");
            }
            else
            {
                Assert.Equal(HttpStatusCode.ServiceUnavailable, response.StatusCode);
                await Task.Delay(200);
            }
        }

        // The server is closed before the table is read, through a connection of the test's own,
        // so nothing it still had to write is missed.
        await server.DisposeAsync();
        await using var connection = new Npgsql.NpgsqlConnection(cluster.ConnectionString);
        await connection.OpenAsync();
        await using var command = new Npgsql.NpgsqlCommand("SELECT AD_ID FROM reports;", connection);
        var stored = new HashSet<string>();
        await using (var reader = await command.ExecuteReaderAsync())
        {
            while (await reader.ReadAsync())
            {
                stored.Add(reader.GetString(0));
            }
        }

        // Checked in one direction: the table may hold more ids than were answered 200, but not
        // fewer.
        Assert.All(answered, id => Assert.Contains(id, stored));
    }

    /// <summary>
    /// The boundary xyz is fixed and must match the one in the rows' content types. Values go in
    /// unescaped, which is what lets a raw NUL reach the server.
    /// </summary>
    private static string Multipart(params (string Name, string Value)[] fields) =>
        string.Concat(fields.Select(f => $"--xyz\r\nContent-Disposition: form-data; name=\"{f.Name}\"\r\n\r\n{f.Value}\r\n")) + "--xyz--\r\n";

    /// <summary>
    /// The caller owns the response and disposes of it. The path is relative, so the client needs
    /// its BaseAddress set.
    /// </summary>
    private static Task<HttpResponseMessage> PostAsync(HttpClient client, string id, string message) =>
        client.PostAsync("AppAds/Report.php",
            new FormUrlEncodedContent(ReportRows.Form("101", 0, 0, 6, id, message).Select(f => KeyValuePair.Create(f.Name, f.Value))));
}
