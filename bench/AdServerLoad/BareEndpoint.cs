using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace AdServerLoad;

/// <summary>
/// The yardstick: Kestrel on loopback answering every request with an empty 200, the least any
/// HTTP server on this machine can do per request. The ad server's throughput is printed as a ratio of it.
/// </summary>
internal static class BareEndpoint
{
    public const string Mode = "bare";

    public static async Task RunAsync()
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            kestrel.Listen(IPAddress.Loopback, 0);
            kestrel.AddServerHeader = false;
        });
        var app = builder.Build();
        app.Run(_ => Task.CompletedTask);
        await app.StartAsync();
        Console.WriteLine($"listening on {app.Urls.First()}/");
        await app.WaitForShutdownAsync();
    }
}
