using System.Text;
using System.Xml;
using System.Xml.Linq;
using BenchmarkDotNet.Attributes;
using Ads.Platform.Protocol;
using Ads.Platform.Web;
using Engine.Net;

namespace Benchmarks.Ads;

/// <summary>
/// Reading a server reply as the frame that gets it does: decoding the body, the failure test and
/// the parse with its nesting limit, then the entries. A nested reply as large as any reply may be
/// (the engine's cap) is refused; a normal house-ad list, and a flat one as large as a form reply
/// may be, are read; and, for comparison, a plain tree load and value read of a reply 10,000 deep,
/// the way a recursive reader costs.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 3, iterationCount: 10)]
public class ReplyReadingBenchmarks
{
    private const string Entry =
        "<TarvikLocalAd><Ad_ID>1001</Ad_ID><Ad_Link>https://www.example.com/apps/pixelpets</Ad_Link><Ad_Version>3</Ad_Version>"
        + "<Ad_Priority>5</Ad_Priority><Ad_Width>700</Ad_Width><Ad_Height>100</Ad_Height><Banner_Delay>0.125</Banner_Delay>"
        + "<Banner_Location>AppAds/Pictures/pixelpets_banner.png</Banner_Location><Mobile_Location>AppAds/Pictures/pixelpets_banner_frames.png</Mobile_Location>"
        + "<WiFi_Location></WiFi_Location></TarvikLocalAd>";

    private byte[] normal = null!;
    private byte[] nested = null!;
    private byte[] flat = null!;
    private string deep = null!;

    [GlobalSetup]
    public void Setup()
    {
        long cap = HttpLimits.DefaultMaxReplyBytes;
        normal = Encoding.UTF8.GetBytes("<TarvikLocalAds>" + Entry + Entry + Entry + "</TarvikLocalAds>");
        nested = Encoding.UTF8.GetBytes(Nested("Ads", "Ad", (int)((cap - 16) / 9)));
        flat = Encoding.UTF8.GetBytes("<TarvikLocalAds>" + string.Concat(Enumerable.Repeat(Entry, (int)((Downloads.MaxReplyTextBytes - 40) / Entry.Length))) + "</TarvikLocalAds>");
        deep = Nested("Served_Ad", "x", 10_000);
        Console.WriteLine($"// Replies: normal {normal.Length:N0} bytes, nested {nested.Length:N0} bytes (engine cap {cap:N0}), flat {flat.Length:N0} bytes (form reply cap {Downloads.MaxReplyTextBytes:N0})");
        if (Read(nested) is not null || Read(normal)?.Count != 3 || Read(flat) is null)
            throw new InvalidOperationException("The replies do not read as they should.");
    }

    [Benchmark(Baseline = true)]
    public int NormalHouseAdList() => Read(normal)!.Count;

    [Benchmark]
    public bool NestedReplyAtTheCapIsRefused() => Read(nested) is null;

    [Benchmark]
    public int FlatHouseAdListAtTheFormReplyCap() => Read(flat)!.Count;

    [Benchmark]
    public int RecursiveTreeRead10000Deep()
    {
        using var reader = XmlReader.Create(new StringReader(deep), new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null });
        return XDocument.Load(reader).Root!.Value.Length;
    }

    private static List<HouseAdEntry>? Read(byte[] body) =>
        AdServerReplies.TryReadDocument(Encoding.UTF8.GetString(body)) is { } doc ? AdServerReplies.ReadHouseAdList(doc) : null;

    private static string Nested(string root, string element, int depth)
    {
        var text = new StringBuilder().Append('<').Append(root).Append('>');
        for (int i = 0; i < depth; i++)
            text.Append('<').Append(element).Append('>');
        for (int i = 0; i < depth; i++)
            text.Append("</").Append(element).Append('>');
        return text.Append("</").Append(root).Append('>').ToString();
    }
}
