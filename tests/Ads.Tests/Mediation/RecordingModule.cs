/*
 * Stands in for a real ad network by turning each call into a line of text, so tests can compare
 * requests as strings.
 */
using Ads.Mediation;

namespace Ads.Tests.Mediation;

/// <summary>An ad module that only writes down each request it gets, as "id.Operation", into a shared journal.</summary>
public sealed class RecordingModule : iAdModule
{
    private readonly string id;
    /// <summary>
    /// The caller's own list, not a copy, so several modules and test listeners interleave in one
    /// order.
    /// </summary>
    private readonly List<string> journal;

    public RecordingModule(string id, List<string> journal)
    {
        this.id = id;
        this.journal = journal;
    }

    /// <summary>
    /// Renaming an operation changes the journal text that tests compare against literals.
    /// </summary>
    public void ShowBannerAd() => Write(nameof(ShowBannerAd));

    public void HideBannerAd() => Write(nameof(HideBannerAd));

    public void DestroyBannerAd() => Write(nameof(DestroyBannerAd));

    public void ShowInterstitialAd() => Write(nameof(ShowInterstitialAd));

    public void HideInterstitial() => Write(nameof(HideInterstitial));

    public void ShowRewardVideo() => Write(nameof(ShowRewardVideo));

    public void HideRewardVideo() => Write(nameof(HideRewardVideo));

    private void Write(string operation) => journal.Add(id + "." + operation);
}
