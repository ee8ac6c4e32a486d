using AdServer;
using AdServer.Catalogue;
using AdServer.Generator;
using AdServer.Hosting;

CommandLine command;
try
{
    command = CommandLine.Parse(args);
}
catch (FormatException)
{
    CommandLine.WriteErrors(args, Console.Error);
    return CommandLine.UsageErrorExitCode;
}

if (command.ShowHelp)
{
    CommandLine.WriteHelp(args, Console.Out);
    return 0;
}

if (command.ShowVersion)
{
    Console.WriteLine(CommandLine.Version);
    return 0;
}

if (command.GenerateSamplesFolder is { } folder)
{
    var files = SampleDataGenerator.Generate(folder);
    Console.WriteLine($"wrote {files.Count} files to {Path.GetFullPath(folder)}");
    return 0;
}

ReferenceAdServer server;
try
{
    server = await ReferenceAdServer.StartAsync(command.Options);
}
catch (CatalogueException e)
{
    Console.Error.WriteLine(e.Message);
    return 1;
}
catch (IOException e)
{
    Console.Error.WriteLine($"cannot listen on port {command.Options.Port}: {e.Message}");
    return 1;
}
catch (Exception e) when (e is FormatException or System.Data.Common.DbException or UnauthorizedAccessException)
{
    // The store named by --db cannot be opened; the messages never hold a password.
    Console.Error.WriteLine($"cannot open the report store: {e.Message}");
    return 1;
}

await using (server)
{
    var stop = new TaskCompletionSource();
    Console.CancelKeyPress += (_, e) =>
    {
        e.Cancel = true;
        stop.TrySetResult();
    };
    using var terminate = System.Runtime.InteropServices.PosixSignalRegistration.Create(
        System.Runtime.InteropServices.PosixSignal.SIGTERM,
        signal =>
        {
            signal.Cancel = true;
            stop.TrySetResult();
        });

    Console.WriteLine($"ad server listening on {server.BaseAddress}");
    Console.WriteLine($"  data: {server.DataFolder}");
    Console.WriteLine($"  reports: {server.DatabasePath}");
    Console.WriteLine($"  statistics: {server.BaseAddress}stats");
    Console.WriteLine("press Ctrl+C to stop");
    await stop.Task;
    Console.WriteLine("stopping; storing queued reports");
}

return 0;
