/*
 * Runs a ReportWriter against a scripted database whose inserter blocks, refuses one row or fails
 * outright on command. Each test closes the Hold gate, stores one report, and awaits Entered to
 * know the writer is stuck inside InsertAsync; whatever is queued next waits behind that call.
 * Opening the gate lets the batches run, and the tests then check the outcome per report, the
 * number of insert calls and the ids stored. The gate must be closed before the first report is
 * stored, or that report could pass straight through.
 */
using System.Data.Common;
using AdServer.Reports;
using AdServer.Reports.Storage;

namespace AdServer.Tests;

/// <summary>The batching writer's bounds, over an inserter that fails as told: a bad row found by halving, a failing database failing whole batches, a full queue.</summary>
public sealed class ReportWriterTests
{
    [Fact]
    public async Task A_bad_row_in_a_full_batch_is_found_by_halving_and_fails_alone()
    {
        var inserter = new ScriptedInserter { RefusedId = "bad-700" };
        var writer = new ReportWriter(new ScriptedDatabase(inserter));
        // The gate starts open, so it has to be closed before anything is stored.
        inserter.Hold.Reset();
        // One report goes first and holds the writer, so the next 1024 queue up into one batch.
        var first = writer.StoreAsync(Report("first"));
        // Returns once the first insert has been counted and is about to wait at the gate, so the
        // first report is already out of the queue.
        await inserter.Entered.WaitAsync();
        var posts = Enumerable.Range(0, 1024).Select(i => (Id: $"bad-{i}", Stored: writer.StoreAsync(Report(i == 700 ? "bad-700" : $"good-{i}")))).ToList();
        inserter.Hold.Set();
        await first;

        // Only index 700 carries the refused id, so its task alone should fail, marked as a row
        // refusal.
        var failure = await Assert.ThrowsAsync<ReportNotStoredException>(() => posts[700].Stored);
        Assert.True(failure.RowRefused);
        await Task.WhenAll(posts.Where((_, i) => i != 700).Select(p => p.Stored));
        // The prefix leaves out "first", so 1024 queued reports less the refused one gives 1023.
        Assert.Equal(1023, inserter.Stored.Count(id => id.StartsWith("good-", StringComparison.Ordinal)));
        // One try of the whole batch, then two halves per level down to the single row: 2 log2(1024) + 1, not 1024.
        Assert.InRange(inserter.Calls - 1, 2, (2 * 10) + 1);
        await writer.DisposeAsync();
    }

    [Fact]
    public async Task A_database_that_cannot_be_written_fails_the_whole_batch_in_one_try()
    {
        var inserter = new ScriptedInserter();
        var writer = new ReportWriter(new ScriptedDatabase(inserter));
        inserter.Hold.Reset();
        var first = writer.StoreAsync(Report("first"));
        await inserter.Entered.WaitAsync();
        // Set while the first insert is held before its check of this flag, so that insert fails
        // too once released.
        inserter.Unwritable = true;
        var posts = Enumerable.Range(0, 500).Select(i => writer.StoreAsync(Report($"r-{i}"))).ToList();
        // The held insert is already counted here, so the difference taken later covers only the
        // 500 queued reports.
        var callsBefore = inserter.Calls;
        inserter.Hold.Set();
        await Assert.ThrowsAsync<ReportNotStoredException>(() => first);

        foreach (var post in posts)
        {
            var failure = await Assert.ThrowsAsync<ReportNotStoredException>(() => post);
            Assert.False(failure.RowRefused);
            Assert.Contains("disk is full", failure.Message, StringComparison.Ordinal);
        }

        Assert.Equal(1, inserter.Calls - callsBefore);
        await writer.DisposeAsync();
    }

    [Fact]
    public async Task A_full_queue_refuses_at_once_and_a_report_given_up_before_its_batch_is_never_stored()
    {
        var inserter = new ScriptedInserter();
        var writer = new ReportWriter(new ScriptedDatabase(inserter), capacity: 8);
        inserter.Hold.Reset();
        var first = writer.StoreAsync(Report("first"));
        await inserter.Entered.WaitAsync();
        // The first report is held in the inserter and takes no place, so exactly 8 fit the
        // capacity of 8.
        var queued = Enumerable.Range(0, 8).Select(i => writer.TryQueue(Report($"q-{i}"))).ToList();
        Assert.All(queued, Assert.NotNull);

        Assert.Null(writer.TryQueue(Report("one too many")));
        var refused = await Assert.ThrowsAsync<ReportNotStoredException>(() => writer.StoreAsync(Report("another")));
        Assert.False(refused.RowRefused);

        // Must come before the gate opens, while q-3 is still queued and in no batch.
        Assert.True(queued[3]!.TryAbandon());
        inserter.Hold.Set();
        await first;
        // Index 3 is left out because its task never completes, and waiting on it would hang the
        // test.
        await Task.WhenAll(queued.Where((_, i) => i != 3).Select(p => p!.Stored.Task));
        await writer.DisposeAsync();
        Assert.DoesNotContain("q-3", inserter.Stored);
        Assert.False(queued[3]!.Stored.Task.IsCompleted);
        Assert.False(queued[0]!.TryAbandon(), "a stored report cannot be taken back");
    }

    /// <summary>
    /// The id becomes the AdId, which the inserter matches against RefusedId and records in Stored.
    /// </summary>
    private static ReportEntry Report(string id) => new("101", 0, 0, 6, id, "", DateTimeOffset.UtcNow);

    private sealed class ScriptedInserter : IReportInserter
    {
        private int calls;

        public ManualResetEventSlim Hold { get; } = new(true);

        public SemaphoreSlim Entered { get; } = new(0);

        public string? RefusedId { get; init; }

        /// <summary>
        /// Volatile because the test sets it while an insert may be waiting on another thread.
        /// </summary>
        public volatile bool Unwritable;

        public List<string> Stored { get; } = [];

        public int Calls => Volatile.Read(ref calls);

        /// <summary>
        /// Counts the call and signals Entered before waiting at the gate, so a test that has seen
        /// Entered can rely on Calls. Both failures are thrown before anything is added to Stored,
        /// so a failed batch leaves no rows behind, as a rolled-back transaction would. With
        /// RefusedId null, no report is refused.
        /// </summary>
        public Task InsertAsync(IReadOnlyList<PendingReport> batch, int lane)
        {
            Interlocked.Increment(ref calls);
            Entered.Release();
            Hold.Wait();
            if (Unwritable)
            {
                throw new FakeDbException("database or disk is full", rowFault: false);
            }

            if (batch.Any(p => p.Report.AdId == RefusedId))
            {
                throw new FakeDbException("constraint failed", rowFault: true);
            }

            lock (Stored)
            {
                Stored.AddRange(batch.Select(p => p.Report.AdId));
            }

            return Task.CompletedTask;
        }

        /// <summary>
        /// Tells a refused row from a failing database: the first leads to halving, the second
        /// fails the whole batch at once.
        /// </summary>
        public bool IsRowFault(Exception failure) => failure is FakeDbException { RowFault: true };

        public ValueTask DisposeAsync() => ValueTask.CompletedTask;
    }

    private sealed class FakeDbException(string message, bool rowFault) : DbException(message)
    {
        public bool RowFault { get; } = rowFault;
    }

    private sealed class ScriptedDatabase(IReportInserter inserter) : IReportDatabase
    {
        public string Description => "scripted";

        /// <summary>
        /// With a single batch at a time, one held insert is enough to keep later reports queued.
        /// </summary>
        public int ConcurrentBatches => 1;

        /// <summary>
        /// Members that throw are ones these tests do not expect the writer to use.
        /// </summary>
        public string HourOfReceivedAt => throw new NotSupportedException();

        public string ForUpdate => "";

        public object ReceivedAtValue(DateTimeOffset time) => time;

        /// <summary>
        /// Hands out the test's own inserter, so the test sees its calls and stored ids.
        /// </summary>
        public IReportInserter OpenInserter() => inserter;

        public Task<DbConnection> OpenReadConnectionAsync(CancellationToken cancellationToken) => throw new NotSupportedException();

        public Task<DbTransaction> BeginWriteAsync(CancellationToken cancellationToken) => throw new NotSupportedException();

        public ValueTask DisposeAsync() => ValueTask.CompletedTask;
    }
}
