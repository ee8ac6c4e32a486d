using System.Collections;
using Engine.Core;
using Ads.Platform.Protocol;
using Ads.Platform.Web;

namespace Ads.House;

/// <summary>
/// The two pictures of one house ad, fetched in parallel: both requests go out at construction
/// (or are shared with a fetch of the same picture this start, <see cref="PictureFetches"/>);
/// <see cref="Wait"/> waits for the main picture, then for the animated one. A failed fetch, or a
/// picture over the <see cref="PictureBounds"/>, leaves its picture null.
/// </summary>
internal sealed class HousePictureDownload
{
    private readonly Component owner;
    private readonly HouseAdEntry entry;
    private readonly CoroutineWithData banner;
    private readonly CoroutineWithData animated;

    public HousePictureDownload(PictureFetches fetches, Component owner, HouseAdEntry entry)
    {
        this.owner = owner;
        this.entry = entry;
        banner = fetches.Fetch(entry.Banner_Location);
        animated = fetches.Fetch(entry.Mobile_Location);
    }

    public byte[]? Banner { get; private set; }

    public byte[]? Animated { get; private set; }

    /// <summary>Both pictures arrived and are within bounds.</summary>
    public bool Succeeded => Banner is not null && Animated is not null;

    public long Bytes => PictureBudget.BytesOf(Banner) + PictureBudget.BytesOf(Animated);

    public IEnumerator Wait()
    {
        yield return banner.coroutine;
        yield return animated.coroutine;
        TryCastMethod.TryCast(banner.result, out byte[]? bannerBytes);
        TryCastMethod.TryCast(animated.result, out byte[]? animatedBytes);
        var log = owner.Context.Log;
        Banner = PictureBounds.Admit(bannerBytes, entry.Banner_Location, log);
        Animated = PictureBounds.Admit(animatedBytes, entry.Mobile_Location, log);
    }
}
