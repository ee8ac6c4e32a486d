using Engine.Core;
using Ads.Platform.Web;

namespace Ads.House;

/// <summary>
/// The pictures the house-ad module fetched during this start, by address. The catalogue, the two
/// cached lists and the chosen ads often name the same pictures, and are read at the same time: a
/// picture asked for while its fetch runs, or after it ended, shares that fetch, so each distinct
/// picture is fetched once per start. A failed fetch stays failed until the next start, as a list
/// whose pictures did not arrive waits for the next start too.
/// </summary>
internal sealed class PictureFetches(Downloads downloads, Component owner)
{
    private readonly Dictionary<string, CoroutineWithData> fetches = new(StringComparer.Ordinal);

    /// <summary>The fetch of the picture at <paramref name="location"/>; yield its routine, then read its bytes (null when it failed).</summary>
    public CoroutineWithData Fetch(string location)
    {
        string address = downloads.FullAddress(location);
        if (!fetches.TryGetValue(address, out var fetch))
        {
            fetch = new CoroutineWithData(owner, downloads.DownloadData(location, PictureBounds.MaxPictureBytes));
            fetches.Add(address, fetch);
        }
        return fetch;
    }
}
