/*
 * Carries one request's parts, decoding the body as UTF-8 on each read.
 */
using System.Text;

namespace Ads.Tests.Platform;

public sealed record RecordedRequest(string Method, string Path, string? ContentType, byte[] Body)
{
    public string BodyText => Encoding.UTF8.GetString(Body);
}
