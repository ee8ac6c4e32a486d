using System.Net;
using System.Text;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace Engine.Tests.Support;

/// <summary>
/// A real HTTP server on a free loopback port with a few fixed routes: "/hello" (200 with a
/// body), "/missing" (404), "/broken" (500), "/large" and "/large-chunked" (4096 bytes, with and
/// without a declared length) and "/form" (records the request it got); and hostile ones:
/// "/silent" (never answers), "/stall" (headers and a few bytes, then nothing), "/trickle" (a byte
/// each time <see cref="SendTrickleByte"/> is called) and "/redirect?status=N&amp;to=address" (GET or POST, answers N with that Location, or with itself when "to" is missing).
/// </summary>
public sealed class LoopbackServer : IAsyncDisposable
{
    public const string HelloBody = "hello from the loopback server";
    public const int LargeSize = 4096;
    public const int StalledSize = 1000;
    public const int TrickleSize = 20;

    private readonly WebApplication app;
    private readonly SemaphoreSlim trickleCue = new(0);

    private LoopbackServer(WebApplication app) => this.app = app;

    public string BaseAddress { get; private set; } = "";

    public RecordedRequest? LastForm { get; private set; }

    public string Url(string path) => BaseAddress + path;

    /// <summary>Lets "/trickle" send its next byte.</summary>
    public void SendTrickleByte() => trickleCue.Release();

    public static async Task<LoopbackServer> StartAsync()
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.UseKestrel(options => options.Listen(IPAddress.Loopback, 0));
        var app = builder.Build();
        var server = new LoopbackServer(app);
        app.MapGet("/hello", () => Results.Text(HelloBody, "text/plain", Encoding.UTF8));
        app.MapGet("/missing", () => Results.Text("no such page", statusCode: 404));
        app.MapGet("/broken", () => Results.Text("it broke", statusCode: 500));
        app.MapGet("/large", async context =>
        {
            context.Response.ContentLength = LargeSize;
            await context.Response.Body.WriteAsync(new byte[LargeSize]);
        });
        app.MapGet("/large-chunked", async context =>
        {
            for (int i = 0; i < LargeSize / 256; i++)
            {
                await context.Response.Body.WriteAsync(new byte[256]);
                await context.Response.Body.FlushAsync();
            }
        });
        app.MapPost("/form", async context =>
        {
            using var body = new MemoryStream();
            await context.Request.Body.CopyToAsync(body);
            server.LastForm = new RecordedRequest(context.Request.ContentType, body.ToArray());
            await context.Response.WriteAsync("thanks");
        });
        app.MapGet("/silent", (HttpContext context) => Task.Delay(Timeout.Infinite, context.RequestAborted));
        app.MapGet("/stall", async context =>
        {
            context.Response.ContentLength = StalledSize;
            await context.Response.Body.WriteAsync(new byte[16]);
            await context.Response.Body.FlushAsync();
            await Task.Delay(Timeout.Infinite, context.RequestAborted);
        });
        app.MapGet("/trickle", async context =>
        {
            context.Response.ContentLength = TrickleSize;
            await context.Response.Body.FlushAsync(context.RequestAborted); // the headers before the first cue
            for (int i = 0; i < TrickleSize; i++)
            {
                await server.trickleCue.WaitAsync(context.RequestAborted);
                await context.Response.Body.WriteAsync(new byte[] { (byte)'t' });
                await context.Response.Body.FlushAsync();
            }
        });
        app.MapMethods("/redirect", new[] { "GET", "POST" }, context =>
        {
            context.Response.StatusCode = int.Parse(context.Request.Query["status"].ToString());
            string to = context.Request.Query["to"].ToString();
            context.Response.Headers.Location = to.Length > 0 ? to : context.Request.Path + context.Request.QueryString;
            return Task.CompletedTask;
        });
        await app.StartAsync();
        server.BaseAddress = app.Urls.First().TrimEnd('/');
        return server;
    }

    public async ValueTask DisposeAsync()
    {
        await app.StopAsync();
        await app.DisposeAsync();
    }
}
