using System.Xml.Linq;
using Engine.Core;
using Engine.Routines;

namespace Ads.Platform.Protocol;

/// <summary>
/// Reads a reply on a worker thread: a reply may have up to 512 KB, whose parsing and reading would
/// cost its frame tens of milliseconds. A routine yields the job and takes what the reader found;
/// nothing of the scene is touched meanwhile.
/// </summary>
internal static class ReplyReading
{
    /// <summary>The reader's result for a usable reply, null for a failed or malformed one (see <see cref="AdServerReplies.TryReadDocument"/>).</summary>
    public static BackgroundJob<T?> Read<T>(EngineContext context, string? reply, Func<XDocument, T?> reader) where T : class =>
        context.Background.Run(() => AdServerReplies.TryReadDocument(reply) is { } document ? reader(document) : null);
}
