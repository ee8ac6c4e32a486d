using Ads.Mediation;
using TarvikDatabaseIds;

namespace Ads.Tests.Debugger;

/// <summary>Which request a result answers, and so how long a load took.</summary>
public sealed class LoadResultsTests
{
    [Fact]
    public void A_result_is_timed_from_the_newest_request_and_a_cancelled_request_waits_for_nothing()
    {
        var loads = new LoadResults();
        Assert.Equal(new LoadResult(LoadOutcome.None, "", null, null), loads[AdSource.AdMob, AdType.Interstitial]);

        loads.Requested(AdSource.AdMob, AdType.Interstitial, 10.0);
        Assert.Equal(new LoadResult(LoadOutcome.None, "", null, 10.0), loads[AdSource.AdMob, AdType.Interstitial]);
        loads.Requested(AdSource.AdMob, AdType.Interstitial, 11.0);
        loads.Finished(AdSource.AdMob, AdType.Interstitial, LoadOutcome.FailedToLoad, "No fill", 11.25);
        Assert.Equal(new LoadResult(LoadOutcome.FailedToLoad, "No fill", 0.25, null), loads[AdSource.AdMob, AdType.Interstitial]);

        // A network's show after its load answers no request: the load's result stays.
        loads.Requested(AdSource.AdMob, AdType.Interstitial, 20.0);
        loads.Finished(AdSource.AdMob, AdType.Interstitial, LoadOutcome.Loaded, null, 20.5);
        loads.Finished(AdSource.AdMob, AdType.Interstitial, LoadOutcome.Shown, null, 30.0);
        Assert.Equal(new LoadResult(LoadOutcome.Loaded, "", 0.5, null), loads[AdSource.AdMob, AdType.Interstitial]);

        // A house interstitial reports only its show, and that answers its request.
        loads.Requested(AdSource.TarvikAds, AdType.Interstitial, 40.0);
        loads.Finished(AdSource.TarvikAds, AdType.Interstitial, LoadOutcome.Shown, "17", 41.0);
        Assert.Equal(new LoadResult(LoadOutcome.Shown, "17", 1.0, null), loads[AdSource.TarvikAds, AdType.Interstitial]);

        loads.Requested(AdSource.TarvikAds, AdType.Banner, 50.0);
        loads.Cancelled(AdSource.TarvikAds, AdType.Banner);
        Assert.Null(loads[AdSource.TarvikAds, AdType.Banner].PendingSince);
        loads.Finished(AdSource.TarvikAds, AdType.Banner, LoadOutcome.Loaded, "3", 52.0);
        Assert.Equal(new LoadResult(LoadOutcome.Loaded, "3", null, null), loads[AdSource.TarvikAds, AdType.Banner]);

        // A code given after a failure that carried no text fills it in, and never overwrites one.
        loads.Finished(AdSource.AppLovin, AdType.Interstitial, LoadOutcome.FailedToLoad, "", 60.0);
        loads.AddMessage(AdSource.AppLovin, AdType.Interstitial, "Error Code 204");
        loads.AddMessage(AdSource.AppLovin, AdType.Interstitial, "Error Code 500");
        Assert.Equal("Error Code 204", loads[AdSource.AppLovin, AdType.Interstitial].Message);

        // The mediation's own events (source none) are no source's results.
        loads.Finished(AdSource.none, AdType.Interstitial, LoadOutcome.FailedToLoad, "x", 70.0);
        Assert.Equal(new LoadResult(LoadOutcome.None, "", null, null), loads[AdSource.none, AdType.Interstitial]);
    }
}
