using System.Diagnostics;
using AdServer;
using AdServer.Reports;
using AdServer.Reports.Postgres;
using AdServer.Reports.Sqlite;
using AdServer.Reports.Storage;

namespace ReportVolume;

/// <summary>
/// The store step alone: the writer's inserter committing batches of reports (the rows and their
/// hourly and daily counts) with fast commits, so the time is the step's own work, not the disk's
/// flush. Prints the time per report for a few batch sizes.
/// </summary>
internal static class StoreStep
{
    public static async Task RunAsync(string location)
    {
        IReportDatabase database = PostgresConnectionString.TryParse(location, out var connectionString)
            ? await PostgresReportDatabase.OpenAsync(connectionString, ReportDurability.Fast, CancellationToken.None)
            : SqliteReportDatabase.Open(Path.GetFullPath(location), ReportDurability.Fast);
        await using (database)
        await using (var inserter = database.OpenInserter())
        {
            var mix = new ReportMix(seed: 3);
            Console.WriteLine($"store step of {location}, fast commits");
            Console.WriteLine($"{"batch",6} {"batches",8} {"µs/report",10} {"µs/batch",9}");
            foreach (var size in new[] { 1, 8, 32, 256 })
            {
                var batches = Math.Max(200, 40_000 / size);
                var batch = new List<PendingReport>(size);
                var clock = new Stopwatch();
                for (var b = -20; b < batches; b++)
                {
                    batch.Clear();
                    for (var i = 0; i < size; i++)
                    {
                        batch.Add(new PendingReport(mix.Next(i, DateTimeOffset.UtcNow)));
                    }

                    if (b == 0)
                    {
                        clock.Start();
                    }

                    await inserter.InsertAsync(batch, 0);
                }

                clock.Stop();
                Console.WriteLine($"{size,6} {batches,8} {clock.Elapsed.TotalMicroseconds / ((double)batches * size),10:F2} {clock.Elapsed.TotalMicroseconds / batches,9:F1}");
            }
        }
    }
}
