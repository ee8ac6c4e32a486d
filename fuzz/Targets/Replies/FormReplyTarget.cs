using System.Text;
using Ads.Platform.Protocol;

namespace FuzzTargets.Replies;

/// <summary>
/// A form reply of any kind: a reply can come back from any form post, so the one text goes
/// through the failure check, the XML reader and every reply reader in turn.
/// </summary>
public sealed class FormReplyTarget : IFuzzTarget
{
    public string Name => "form-reply";

    public void Run(byte[] input)
    {
        string reply = Encoding.UTF8.GetString(input);
        if (AdServerReplies.IsFailure(reply) || AdServerReplies.TryReadDocument(reply) is not { } doc)
            return;
        ReplyChecks.PriorityList(AdServerReplies.ReadPriorityList(doc));
        AdServerReplies.ReadServedAd(doc);
        ReplyChecks.Catalogue(AdServerReplies.ReadCatalogue(doc));
        ReplyChecks.HouseAdList(AdServerReplies.ReadHouseAdList(doc));
        ReplyChecks.HouseAdChoice(AdServerReplies.ReadHouseAdChoice(doc));
    }
}
