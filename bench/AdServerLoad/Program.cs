using AdServerLoad;

// Report posts against the ad server in processes of its own, driven by wrk from another process
// after a warm-up, side by side with a bare Kestrel endpoint in the same run: SQLite and
// PostgreSQL, one process and two on one database, each with durable commits and with fast ones. Every server is killed (kill -9) after its run
// and the rows are counted: each answered report must be there. Then the kill run: reports over
// two processes, one killed halfway. Exits 1 if any answered report was lost.
if (args is [BareEndpoint.Mode])
{
    await BareEndpoint.RunAsync();
    return 0;
}

BenchSettings settings;
try
{
    settings = BenchSettings.Parse(args);
}
catch (FormatException e)
{
    Console.Error.WriteLine(e.Message);
    return 2;
}

if (!Wrk.Installed)
{
    Console.Error.WriteLine("wrk is not installed (Debian: apt-get install wrk)");
    return 2;
}

Console.WriteLine($"report posts, wrk from another process: {settings.WarmUp.TotalSeconds:0} s warm-up, then {settings.Rounds} rounds of " +
    $"{settings.Duration.TotalSeconds:0} s, bare and server in turns (the median round shown); {Environment.ProcessorCount} cores");
// The bare endpoint runs throughout and is measured right before each server, so both see the same machine.
using var bare = await ServerProcess.StartBareAsync();
Console.WriteLine();
Console.WriteLine("durable limit: connections / (commit + connections / bare/s), the most posts a second when each waits for a flushed commit;");
Console.WriteLine("cpu µs: processor time per answered post, the server's and the bare endpoint's, over the timed rounds");
Console.WriteLine();
Console.WriteLine($"{"store",-11} {"mode",-8} {"procs",5} {"conns",6} {"bare/s",8} {"server/s",9} {"ratio",6} {"commit ms",9} {"limit/s",8} {"of limit",8} " +
    $"{"cpu µs",7} {"bare µs",7} {"answered",9} {"failed",7} {"stored",9} {"after kill -9",14}");
var lost = false;
var runs = new List<(string Store, int Processes, Func<BenchDatabase> Create)> { ("SQLite", 1, BenchDatabase.Sqlite) };
if (settings.Postgres is { } postgres)
{
    runs.Add(("PostgreSQL", 1, () => BenchDatabase.Postgres(postgres)));
    runs.Add(("PostgreSQL", 2, () => BenchDatabase.Postgres(postgres)));
}

foreach (var (store, processes, create) in runs)
{
    foreach (var durability in settings.Durability)
    {
        foreach (var connections in settings.Connections)
        {
            using var database = create();
            var commit = CommitLatency.Measure(database);
            var servers = new List<ServerProcess>();
            try
            {
                for (var i = 0; i < processes; i++)
                {
                    servers.Add(await ServerProcess.StartAdServerAsync(database.Location, durability));
                }

                await Wrk.RunAsync(bare.Address, connections, settings.WarmUp, "warm");
                // The connections are shared out over the processes, as a load balancer in front of them would.
                var warm = WrkResult.Sum(await Task.WhenAll(servers.Select(s => Wrk.RunAsync(s.Address, connections / processes, settings.WarmUp, "warm", Wrk.Threads / processes))));

                // Bare and server in turns, so a machine whose load changes meanwhile weighs on both alike; the median round counts.
                var rounds = new List<(WrkResult Bare, WrkResult Server)>();
                TimeSpan serverCpu = TimeSpan.Zero, bareCpu = TimeSpan.Zero;
                for (var round = 0; round < settings.Rounds; round++)
                {
                    var bareBefore = bare.CpuTime;
                    var yardstick = await Wrk.RunAsync(bare.Address, connections, settings.Duration, "bare");
                    bareCpu += bare.CpuTime - bareBefore;
                    var before = servers.Aggregate(TimeSpan.Zero, (sum, s) => sum + s.CpuTime);
                    rounds.Add((yardstick, WrkResult.Sum(await Task.WhenAll(servers.Select(s => Wrk.RunAsync(s.Address, connections / processes, settings.Duration, "run" + round, Wrk.Threads / processes))))));
                    serverCpu += servers.Aggregate(TimeSpan.Zero, (sum, s) => sum + s.CpuTime) - before;
                }

                servers.ForEach(s => s.Kill());
                var stored = database.Count();
                var answered = warm.Answered + rounds.Sum(r => r.Server.Answered);
                var failed = warm.Failed + rounds.Sum(r => r.Server.Failed);
                var median = rounds.OrderBy(r => r.Server.PerSecond / r.Bare.PerSecond).ElementAt(rounds.Count / 2);
                var limit = connections / (commit.TotalSeconds + (connections / median.Bare.PerSecond));
                var durable = stored >= answered;
                lost |= !durable;
                var serverMicros = serverCpu.TotalMicroseconds / Math.Max(1, rounds.Sum(r => r.Server.Answered));
                var bareMicros = bareCpu.TotalMicroseconds / Math.Max(1, rounds.Sum(r => r.Bare.Answered));
                // The limit binds only a server that waits for flushed commits.
                var (limitText, share) = durability == "durable" ? (limit.ToString("F0"), (median.Server.PerSecond / limit).ToString("F2")) : ("-", "-");
                Console.WriteLine($"{store,-11} {durability,-8} {processes,5} {connections,6} {median.Bare.PerSecond,8:F0} {median.Server.PerSecond,9:F0} " +
                    $"{median.Server.PerSecond / median.Bare.PerSecond,6:F2} {commit.TotalMilliseconds,9:F2} {limitText,8} {share,8} " +
                    $"{serverMicros,7:F1} {bareMicros,7:F1} {answered,9} {failed,7} {stored,9} {(durable ? "all stored" : $"{answered - stored} LOST"),14}");
            }
            finally
            {
                servers.ForEach(s => s.Dispose());
            }
        }
    }
}

Console.WriteLine();
using (var database = settings.Postgres is { } shared ? BenchDatabase.Postgres(shared) : BenchDatabase.Sqlite())
{
    var kill = await KillRun.RunAsync(database, settings.KillRunReports, settings.KillRunClients);
    Console.WriteLine($"kill run ({(settings.Postgres is null ? "SQLite" : "PostgreSQL")}): {kill.Reports} reports from {settings.KillRunClients} clients over two processes, one killed (kill -9) halfway");
    Console.WriteLine($"  answered 200: {kill.Answered}, not answered: {kill.Unanswered}, rows stored: {kill.Stored}, answered but missing: {kill.Missing}");
    lost |= kill.Missing > 0;
}

return lost ? 1 : 0;
