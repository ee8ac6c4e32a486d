using System.Net;
using System.Net.Sockets;
using System.Text;
using BenchmarkDotNet.Attributes;
using Engine.Hosting;
using Engine.Net;
using Ads.Platform.Web;

namespace Benchmarks.Ads;

/// <summary>
/// The frames of a headless host from a reply's arrival to the end of the routine that reads it,
/// with the reply served by a loopback server: a normal house-ad list, a nested reply and a flat
/// list each just under the form reply cap, and a 32 MB nested reply, which the transfer refuses
/// off the main thread so its frame only sees the error text.
/// </summary>
[SimpleJob(warmupCount: 3, iterationCount: 15, invocationCount: 1)]
public class ReplyFrameBenchmarks
{

    private readonly Dictionary<string, byte[]> replies = new();
    private HttpListener listener = null!;
    private HeadlessHost host = null!;
    private ReplyReader reader = null!;
    private Downloads downloads = null!;

    [Params("normal", "nested under the form cap", "flat under the form cap", "nested 32 MB")]
    public string Reply { get; set; } = "normal";

    [GlobalSetup]
    public void Setup()
    {
        long formCap = Downloads.MaxReplyTextBytes;
        replies["normal"] = Encoding.UTF8.GetBytes(SampleReplies.HouseAdList(3));
        replies["nested under the form cap"] = Encoding.UTF8.GetBytes(SampleReplies.Nested("TarvikLocalAds", "TarvikLocalAd", (int)((formCap - 40) / 31)));
        replies["flat under the form cap"] = Encoding.UTF8.GetBytes(SampleReplies.HouseAdListOf(formCap));
        replies["nested 32 MB"] = Encoding.UTF8.GetBytes(SampleReplies.Nested("Ads", "Ad", (int)((HttpLimits.DefaultMaxReplyBytes - 16) / 9)));

        int port = FreePort();
        listener = new HttpListener();
        listener.Prefixes.Add($"http://127.0.0.1:{port}/");
        listener.Start();
        _ = Task.Run(Serve);

        host = new HeadlessHost();
        host.AddScene("Reading", scene => scene.CreateObject("Reader").AddComponent<ReplyReader>());
        host.LoadFirstScene();
        reader = host.Scene.Find("Reader")!.GetComponent<ReplyReader>()!;
        downloads = new Downloads(host.Context.Http) { serverLoc = $"http://127.0.0.1:{port}/" };
    }

    [GlobalCleanup]
    public void Cleanup() => listener.Close();

    // The request goes out and its reply comes in before the measured frames.
    [IterationSetup]
    public void SendAndWait()
    {
        reader.StartCoroutine(reader.Read(downloads, Reply));
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(20);
        while (host.Context.Http.PendingCount > 0)
        {
            if (DateTime.UtcNow > deadline)
                throw new TimeoutException("the reply did not come");
            Thread.Sleep(1);
        }
    }

    [Benchmark]
    public int FramesUntilRead()
    {
        int frames = 0;
        while (!reader.Done)
        {
            host.Step();
            frames++;
        }
        bool expected = Reply switch
        {
            "normal" => reader.Entries == 3,
            "flat under the form cap" => reader.Entries > 3,
            "nested under the form cap" => !reader.DownloadFailed && reader.Entries is null,
            _ => reader.DownloadFailed,
        };
        if (!expected)
            throw new InvalidOperationException($"The reply \"{Reply}\" was read as {reader.Entries?.ToString() ?? "nothing"} (download failed: {reader.DownloadFailed}).");
        return frames;
    }

    private async Task Serve()
    {
        while (listener.IsListening)
        {
            HttpListenerContext context;
            try
            {
                context = await listener.GetContextAsync();
            }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException)
            {
                return;
            }
            var body = replies[Uri.UnescapeDataString(context.Request.Url!.AbsolutePath.TrimStart('/'))];
            context.Response.ContentLength64 = body.Length;
            try
            {
                await context.Response.OutputStream.WriteAsync(body);
                context.Response.Close();
            }
            catch (Exception e) when (e is HttpListenerException or IOException)
            {
                // The client stopped reading a reply over its cap.
                context.Response.Abort();
            }
        }
    }


    private static int FreePort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }
}
