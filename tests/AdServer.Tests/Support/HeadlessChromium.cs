using System.Diagnostics;

namespace AdServer.Tests.Support;

/// <summary>
/// The system's Chromium, headless, with a fresh profile and nothing that reaches past this machine:
/// the page's DOM as the browser built it, and a screenshot. Found on PATH (or in INVADERS_CHROMIUM);
/// without it the browser tests are skipped, unless INVADERS_REQUIRE_BROWSER=1 (set by CI).
/// </summary>
public static class HeadlessChromium
{
    public const string ProgramVariable = "INVADERS_CHROMIUM";
    public const string RequireVariable = "INVADERS_REQUIRE_BROWSER";

    public static bool Required => Environment.GetEnvironmentVariable(RequireVariable) == "1";

    public static string? Program =>
        Environment.GetEnvironmentVariable(ProgramVariable) is { Length: > 0 } set ? set
        : new[] { "chromium", "chromium-browser", "google-chrome" }.Select(FindOnPath).FirstOrDefault(p => p is not null);

    public static string? MissingReason() =>
        Program is null ? $"No Chromium: none on PATH and {ProgramVariable} is not set." : null;

    /// <summary>The serialised DOM after the page loaded, and what the browser logged (console messages, policy refusals).</summary>
    public static Task<(string Dom, string Log)> DumpDomAsync(Uri page) => RunAsync(["--dump-dom", page.ToString()]);

    public static async Task<string> ScreenshotAsync(Uri page, string file, int width, int height)
    {
        var (_, log) = await RunAsync([$"--screenshot={file}", $"--window-size={width},{height}", "--hide-scrollbars", page.ToString()]);
        return log;
    }

    private static async Task<(string Output, string Log)> RunAsync(string[] arguments)
    {
        using var profile = new TempFolder();
        var start = new ProcessStartInfo(Program ?? throw new InvalidOperationException(MissingReason()))
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var argument in new[]
                 {
                     "--headless", "--disable-gpu", "--disable-background-networking", "--disable-component-update", "--disable-sync",
                     "--no-first-run", "--disable-quic", "--enable-logging=stderr", "--v=0", $"--user-data-dir={profile.Path}",
                 })
        {
            start.ArgumentList.Add(argument);
        }

        // Chromium's sandbox cannot run as root; only then is it turned off.
        if (Environment.IsPrivilegedProcess)
        {
            start.ArgumentList.Add("--no-sandbox");
        }

        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }

        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var log = process.StandardError.ReadToEndAsync();
        using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(120));
        await process.WaitForExitAsync(limit.Token);
        Assert.True(process.ExitCode == 0, $"chromium exited with {process.ExitCode}: {await log}");
        return (await output, await log);
    }

    private static string? FindOnPath(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Select(folder => Path.Combine(folder, name)).FirstOrDefault(File.Exists);
}
