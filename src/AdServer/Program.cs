/*
 * Runs the ad server from the command line. The arguments are parsed first; a request for help,
 * the version or sample data is answered and ends the run before any server starts. Otherwise the
 * server starts and stays up until Ctrl+C or SIGTERM, and leaving the last block disposes it. Each
 * failure caught here becomes a message on the error stream and a non-zero exit code.
 */
using AdServer;
using AdServer.Catalogue;
using AdServer.Generator;
using AdServer.Hosting;

CommandLine command;
try
{
    command = CommandLine.Parse(args);
}
catch (SettingsException e)
{
    // SettingsException derives from FormatException, so it has to be caught ahead of the general
    // case, which would report it through WriteErrors instead of by its own message.
    Console.Error.WriteLine(e.Message);
    return CommandLine.UsageErrorExitCode;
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
catch (Exception e) when (e is IOException or System.Net.Sockets.SocketException)
{
    // A taken port is an IOException; an address that is not this machine's, a SocketException.
    Console.Error.WriteLine(command.Options.Network.Listen.Count == 0 && command.Options.Network.DashboardListen.Count == 0
        ? $"cannot listen on port {command.Options.Port}: {e.Message}"
        : $"cannot listen on every address asked for: {e.Message}");
    return 1;
}
catch (System.Security.Cryptography.CryptographicException e)
{
    Console.Error.WriteLine($"cannot load the certificate: {e.Message}");
    return 1;
}
catch (Exception e) when (e is FormatException or System.Data.Common.DbException or UnauthorizedAccessException)
{
    // The store named by --db cannot be opened; the messages never hold a password.
    Console.Error.WriteLine($"cannot open the report store: {e.Message}");
    return 1;
}

// Disposing runs StopAsync, which stores the queued reports, so the process must leave this block
// normally to keep them.
await using (server)
{
    var stop = new TaskCompletionSource();
    Console.CancelKeyPress += (_, e) =>
    {
        // Without Cancel the runtime would end the process at once and skip the disposal.
        // TrySetResult lets a second signal pass, where SetResult would throw.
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
    // The first address is BaseAddress, already printed above.
    foreach (var address in server.Addresses.Skip(1))
    {
        Console.WriteLine($"  also on {address}");
    }

    Console.WriteLine($"  data: {server.DataFolder}");
    Console.WriteLine($"  reports: {server.DatabasePath}");
    Console.WriteLine(server.DashboardAddress is { } dashboard
        ? $"  statistics: {dashboard}stats, metrics: {dashboard}metrics"
        : "  statistics: closed (no dashboard credential or dashboard address; see --help)");
    Console.WriteLine("press Ctrl+C to stop");
    await stop.Task;
    Console.WriteLine("stopping; storing queued reports");
}

return 0;
