using System.Text;
using System.Xml.Linq;
using Ads.Platform.Protocol;

namespace FuzzTargets.Replies;

/// <summary>
/// One reply kind of the ad protocol: the reply text through the XML reader the client uses, then
/// that kind's reader. A reply that does not parse, or a reader's null, is the documented refusal;
/// an entry the reader promises to leave out but keeps is a failure.
/// </summary>
public sealed class ReplyTarget(string name, Action<XDocument> read) : IFuzzTarget
{
    public static IReadOnlyList<ReplyTarget> All { get; } =
    [
        new("reply-priority-list", doc => ReplyChecks.PriorityList(AdServerReplies.ReadPriorityList(doc))),
        new("reply-served-ad", doc => AdServerReplies.ReadServedAd(doc)),
        new("reply-catalogue", doc => ReplyChecks.Catalogue(AdServerReplies.ReadCatalogue(doc))),
        new("reply-house-ad-list", doc => ReplyChecks.HouseAdList(AdServerReplies.ReadHouseAdList(doc))),
        new("reply-house-ad-choice", doc => ReplyChecks.HouseAdChoice(AdServerReplies.ReadHouseAdChoice(doc))),
    ];

    public string Name => name;

    public void Run(byte[] input)
    {
        // The reply text as the web layer hands it over: the body's bytes read as UTF-8.
        if (AdServerReplies.TryReadDocument(Encoding.UTF8.GetString(input)) is { } doc)
            read(doc);
    }
}
