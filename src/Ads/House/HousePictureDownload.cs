using System.Collections;
using Engine.Core;
using Ads.Platform.Protocol;
using Ads.Platform.Web;

namespace Ads.House;

/// <summary>
/// The two pictures of one house ad, fetched in parallel: both requests go out at construction;
/// <see cref="Wait"/> waits for the main picture, then for the animated one. A failed fetch leaves
/// its picture null.
/// </summary>
internal sealed class HousePictureDownload
{
    private readonly CoroutineWithData banner;
    private readonly CoroutineWithData animated;

    public HousePictureDownload(Downloads downloads, Component owner, HouseAdEntry entry)
    {
        banner = new CoroutineWithData(owner, downloads.DownloadData(entry.Banner_Location));
        animated = new CoroutineWithData(owner, downloads.DownloadData(entry.Mobile_Location));
    }

    public byte[]? Banner { get; private set; }

    public byte[]? Animated { get; private set; }

    public IEnumerator Wait()
    {
        yield return banner.coroutine;
        yield return animated.coroutine;
        TryCastMethod.TryCast(banner.result, out byte[]? bannerBytes);
        TryCastMethod.TryCast(animated.result, out byte[]? animatedBytes);
        Banner = bannerBytes;
        Animated = animatedBytes;
    }
}
