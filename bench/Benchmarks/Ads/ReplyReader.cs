using System.Collections;
using Engine.Core;
using Ads.Platform.Protocol;
using Ads.Platform.Web;

namespace Benchmarks.Ads;

/// <summary>Posts a house-ad list request and reads the reply the way the house-ad module does.</summary>
internal sealed class ReplyReader : Component
{
    public int? Entries { get; private set; }

    public bool Done { get; private set; }

    /// <summary>The transfer failed (the reply text is the download error).</summary>
    public bool DownloadFailed { get; private set; }

    public IEnumerator Read(Downloads downloads, string path)
    {
        Done = false;
        Entries = null;
        var download = new CoroutineWithData(this, downloads.DownloadString(path, new WebForm().AddField("App", "101").AddField("Ad_Type", "0")));
        yield return download.coroutine;
        TryCastMethod.TryCast(download.result, out string? reply);
        DownloadFailed = reply?.StartsWith(Downloads.DownloadFailed, StringComparison.Ordinal) == true;
        if (AdServerReplies.TryReadDocument(reply) is { } doc)
            Entries = AdServerReplies.ReadHouseAdList(doc)?.Count;
        Done = true;
    }
}
