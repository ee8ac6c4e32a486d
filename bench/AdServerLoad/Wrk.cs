/*
 * Starts wrk with a generated Lua script, waits for it to end and turns its printed summary into a
 * WrkResult. RunAsync passes the load's shape as arguments and the tag through the environment;
 * Parse then picks the figures out of the text with the regular expressions below. A change in the
 * script's fields or in wrk's wording has to be matched here.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace AdServerLoad;

/// <summary>
/// wrk, the load generator, in its own process: keeps a number of connections busy with report
/// posts (each with its own AD_ID) for a while and reads back how many were answered.
/// </summary>
internal static partial class Wrk
{
    /// <summary>
    /// wrk gives each thread its own Lua state, so counter is per thread and needs thread_id beside
    /// it to make ids distinct within a run. setup numbers the threads 0, 1, 2 and so on, and init
    /// reads that number back as the global id. The fifth post of thread 1 under tag "bare" gets
    /// AD_ID bare-1-5; different tags keep successive runs on one store apart.
    /// </summary>
    private const string Script = """
        local counter = 0
        local tag = os.getenv("ADSERVER_LOAD_TAG") or "w"
        local thread_id = 0
        local threads = 0
        function setup(thread)
          thread:set("id", threads)
          threads = threads + 1
        end
        function init(args)
          thread_id = id
        end
        function request()
          counter = counter + 1
          local body = "APP_ID=10" .. (1 + counter % 3) .. "&AD_SOURCE=" .. (counter % 4 - 1) .. "&AD_TYPE=" .. (counter % 3) ..
            "&AD_ACTION=" .. (1 + counter % 9) .. "&AD_ID=" .. tag .. "-" .. thread_id .. "-" .. counter .. "&AD_MESSAGE="
          return wrk.format("POST", "/AppAds/Report.php", { ["Content-Type"] = "application/x-www-form-urlencoded" }, body)
        end
        """;

    /// <summary>
    /// Looks in /usr/bin first, then in each PATH folder; an unset PATH is treated as empty.
    /// </summary>
    public static bool Installed => File.Exists("/usr/bin/wrk") || (Environment.GetEnvironmentVariable("PATH") ?? "")
        .Split(Path.PathSeparator).Any(folder => File.Exists(Path.Combine(folder, "wrk")));

    /// <summary>The load threads of one run, shared out when several instances run at once so that the load costs the machine the same.</summary>
    public const int Threads = 4;

    public static async Task<WrkResult> RunAsync(Uri address, int connections, TimeSpan duration, string tag, int threads = Threads)
    {
        var script = Path.Combine(Path.GetTempPath(), $"adserver-load-{Environment.ProcessId}.lua");
        await File.WriteAllTextAsync(script, Script);
        var start = new ProcessStartInfo("wrk") { RedirectStandardOutput = true, UseShellExecute = false };
        // wrk refuses to run with fewer connections than threads, hence the clamp: 4 threads for 2
        // connections become 2. The duration is cut to whole seconds.
        foreach (var argument in new[] { "-t", Math.Clamp(threads, 1, connections).ToString(CultureInfo.InvariantCulture), "-c", connections.ToString(CultureInfo.InvariantCulture),
                     "-d", $"{(int)duration.TotalSeconds}s", "--timeout", "10s", "-s", script, address.ToString() })
        {
            start.ArgumentList.Add(argument);
        }

        start.Environment["ADSERVER_LOAD_TAG"] = tag;
        using var process = Process.Start(start) ?? throw new InvalidOperationException("cannot start wrk");
        // Output is read to its end before waiting for exit, since wrk would block on a full pipe
        // if nobody read it.
        var output = await process.StandardOutput.ReadToEndAsync();
        await process.WaitForExitAsync();
        File.Delete(script);
        return Parse(output);
    }

    private static WrkResult Parse(string output)
    {
        var done = RequestsLine().Match(output);
        // wrk's error output is not redirected, so its own explanation appears on the console
        // beside this exception.
        if (!done.Success)
        {
            throw new InvalidOperationException("wrk printed no result:\n" + output);
        }

        var requests = long.Parse(done.Groups[1].Value, CultureInfo.InvariantCulture);
        var seconds = double.Parse(done.Groups[2].Value, CultureInfo.InvariantCulture) * (done.Groups[3].Value == "m" ? 60 : done.Groups[3].Value == "ms" ? 0.001 : 1);
        // wrk prints this line only when there were such responses, so no match means 0. They are
        // included in the request total, which is why they are subtracted below: 1000 requests
        // with 40 failed give 960 answered.
        var failed = NonSuccessLine().Match(output) is { Success: true } non ? long.Parse(non.Groups[1].Value, CultureInfo.InvariantCulture) : 0;
        // Group 0 is the whole match and is skipped; read 3 and timeout 2 with the others 0 add up
        // to 5.
        var errors = SocketErrorsLine().Match(output) is { Success: true } socket
            ? socket.Groups.Values.Skip(1).Sum(g => long.Parse(g.Value, CultureInfo.InvariantCulture))
            : 0;
        // The expression passes over the average and deviation columns and captures the third, the
        // maximum, kept as text with its unit.
        var p99 = LatencyLine().Match(output) is { Success: true } latency ? latency.Groups[1].Value : "?";
        return new WrkResult(requests - failed, failed, errors, seconds, p99);
    }

    [GeneratedRegex(@"(\d+) requests in ([\d.]+)(m|s|ms)")]
    private static partial Regex RequestsLine();

    [GeneratedRegex(@"Non-2xx or 3xx responses: (\d+)")]
    private static partial Regex NonSuccessLine();

    [GeneratedRegex(@"Socket errors: connect (\d+), read (\d+), write (\d+), timeout (\d+)")]
    private static partial Regex SocketErrorsLine();

    [GeneratedRegex(@"Latency\s+\S+\s+\S+\s+(\S+)")]
    private static partial Regex LatencyLine();
}
