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

    private byte[] normal = null!;
    private byte[] nested = null!;
    private byte[] flat = null!;
    private string deep = null!;

    [GlobalSetup]
    public void Setup()
    {
        long cap = HttpLimits.DefaultMaxReplyBytes;
        normal = Encoding.UTF8.GetBytes(SampleReplies.HouseAdList(3));
        nested = Encoding.UTF8.GetBytes(SampleReplies.Nested("Ads", "Ad", (int)((cap - 16) / 9)));
        flat = Encoding.UTF8.GetBytes(SampleReplies.HouseAdListOf(Downloads.MaxReplyTextBytes));
        deep = SampleReplies.Nested("Served_Ad", "x", 10_000);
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
}
