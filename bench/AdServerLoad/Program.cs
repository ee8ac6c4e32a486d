using AdServer;
using AdServerLoad;

// A bounded load run on loopback: report posts from concurrent clients, then the stored count is
// checked against the posts answered. Prints throughput and latency; exits 1 if any report was lost.
LoadSettings settings;
try
{
    settings = LoadSettings.Parse(args);
}
catch (FormatException e)
{
    Console.Error.WriteLine(e.Message);
    return 2;
}

var folder = Path.Combine(Path.GetTempPath(), "adserver-load-" + Guid.NewGuid().ToString("N"));
Directory.CreateDirectory(folder);
try
{
    using var limit = new CancellationTokenSource(TimeSpan.FromMinutes(4));
    var server = await ReferenceAdServer.StartAsync(new AdServerOptions { Port = 0, DatabasePath = Path.Combine(folder, "reports.db") });
    LoadResult result;
    await using (server)
    {
        Console.WriteLine($"{settings.Posts} report posts from {settings.Clients} concurrent clients to {server.BaseAddress}");
        result = await ReportLoad.RunAsync(server, settings, limit.Token);
    }

    // Counted after the stop, straight from the file: what the server stored, queued rows included.
    await using var reopened = await ReferenceAdServer.StartAsync(new AdServerOptions { Port = 0, DatabasePath = Path.Combine(folder, "reports.db") });
    var stored = await reopened.GetReportCountAsync();
    var answered = settings.Posts - result.Failures;

    Console.WriteLine($"elapsed      {result.Elapsed.TotalSeconds:F2} s");
    Console.WriteLine($"throughput   {result.PostsPerSecond:F0} posts/s");
    Console.WriteLine($"latency p50  {result.Percentile(0.50):F2} ms");
    Console.WriteLine($"latency p99  {result.Percentile(0.99):F2} ms");
    Console.WriteLine($"latency max  {result.LatenciesMs.Max():F2} ms");
    Console.WriteLine($"failed posts {result.Failures}");
    Console.WriteLine($"stored       {stored} of {answered} answered");
    return stored == answered && result.Failures == 0 ? 0 : 1;
}
finally
{
    try
    {
        Directory.Delete(folder, recursive: true);
    }
    catch (IOException)
    {
    }
}
