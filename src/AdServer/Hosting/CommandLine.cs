using System.Globalization;
using AdServer.Faults;

namespace AdServer.Hosting;

/// <summary>What the standalone program was asked to do.</summary>
internal sealed record CommandLine(AdServerOptions Options, string? GenerateSamplesFolder, bool ShowHelp)
{
    public const string Usage = """
        Usage:
          AdServer [--port N] [--data FOLDER] [--db FILE] [--fault MODE]
          AdServer generate-samples FOLDER

          --port N       loopback port to listen on (default 47811; 0 picks a free port)
          --data FOLDER  data folder with catalogue.json and pictures/ (default: the shipped SampleData)
          --db FILE      SQLite report file (default: InvadersAdServer/reports.db in the local app data folder)
          --fault MODE   none, refuse, status:CODE, slow:MILLISECONDS, malformed or drop (default none)
        """;

    /// <summary>Reads the arguments; throws <see cref="FormatException"/> with the fault for bad ones.</summary>
    public static CommandLine Parse(IReadOnlyList<string> args)
    {
        if (args.Count > 0 && args[0] == "generate-samples")
        {
            return args.Count == 2
                ? new CommandLine(new AdServerOptions(), args[1], false)
                : throw new FormatException("generate-samples takes one folder");
        }

        var options = new AdServerOptions { MinimumLogLevel = Microsoft.Extensions.Logging.LogLevel.Warning };
        for (var i = 0; i < args.Count; i++)
        {
            var name = args[i];
            if (name is "--help" or "-h")
            {
                return new CommandLine(options, null, true);
            }

            var value = i + 1 < args.Count ? args[++i] : throw new FormatException($"{name} needs a value");
            options = name switch
            {
                "--port" when int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var port) && port <= 65535 => options with { Port = port },
                "--port" => throw new FormatException($"--port: \"{value}\" is not a port number"),
                "--data" => options with { DataFolder = value },
                "--db" => options with { DatabasePath = value },
                "--fault" => options with { Faults = AdServerFaults.Parse(value) },
                _ => throw new FormatException($"unknown option \"{name}\""),
            };
        }

        return new CommandLine(options, null, false);
    }
}
