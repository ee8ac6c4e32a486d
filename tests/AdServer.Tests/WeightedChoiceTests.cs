/*
 * Sends the sample server thousands of requests per case and checks that the answers come back in
 * proportion to their weights. Each theory takes its expected weights from the fixture's
 * catalogue, leaving out what the request itself rules out, then gives CountAnswersAsync a request
 * to repeat and a way to read the reply. The tally goes with the weights to AssertSharesFollow, so
 * both must use the same keys: source names in one test, ad ids in the other.
 */
using System.Collections.Concurrent;
using AdServer.Tests.Support;

namespace AdServer.Tests;

/// <summary>
/// The server's weighted choices, measured over many requests. Each share must lie within five
/// standard deviations of its weight's share (a false alarm about once in a million runs).
/// </summary>
public sealed class WeightedChoiceTests(SampleServerFixture fixture) : IClassFixture<SampleServerFixture>
{
    private const int Requests = 3000;

    [Theory]
    [InlineData("0", "TarvikAds,AdMob,AppLovin")]
    [InlineData("2", "TarvikAds,AdMob,AppLovin")]
    [InlineData("1", "AdMob,AppLovin,")]
    public async Task Source_choice_follows_the_weights_of_the_sources_sent(string type, string providers)
    {
        // The trailing comma in "AdMob,AppLovin," goes to the server as it is; here the empty
        // entry is dropped, which leaves two names.
        var sent = providers.Split(',', StringSplitOptions.RemoveEmptyEntries);
        var weights = fixture.Catalogue.SourcesFor("101", (Catalogue.AdType)int.Parse(type))
            .Where(w => sent.Contains(w.Source)).ToDictionary(w => w.Source, w => w.Priority);

        var counts = await CountAnswersAsync(() => fixture.Running.PostXmlAsync("AppAds/ServeAds.php", ("App", "101"), ("Ad_Type", type), ("Ad_Provider", providers)),
            reply => reply.Root!.Value);

        AssertSharesFollow(weights, counts);
    }

    [Theory]
    [InlineData("0", "")]
    [InlineData("0", "com.tarvik.starfarm,")]
    [InlineData("1", "com.tarvik.deepdiver")]
    public async Task House_ad_choice_follows_the_priorities_of_the_ads_allowed(string type, string installed)
    {
        var weights = fixture.Catalogue.HouseAdsOf((Catalogue.AdType)int.Parse(type))
            .Where(ad => !installed.Split(',').Contains(ad.PromotedAppId)).ToDictionary(ad => ad.AdId, ad => ad.Priority);

        var counts = await CountAnswersAsync(
            () => fixture.Running.PostXmlAsync("AppAds/ServeTarvikAds.php", ("App", "101"), ("Ad_Type", type), ("Device", "Google"), ("List_Of_Apps", installed)),
            reply => reply.Root!.Child("Ad_ID"));

        AssertSharesFollow(weights, counts);
    }

    private static async Task<ConcurrentDictionary<string, int>> CountAnswersAsync(Func<Task<System.Xml.Linq.XDocument>> ask, Func<System.Xml.Linq.XDocument, string> answerOf)
    {
        var counts = new ConcurrentDictionary<string, int>();
        // Eight workers share the tally, so the increment has to be atomic; a failed request
        // throws out of the loop.
        await Parallel.ForAsync(0, Requests, new ParallelOptions { MaxDegreeOfParallelism = 8 }, async (_, _) =>
            counts.AddOrUpdate(answerOf(await ask()), 1, (_, n) => n + 1));
        return counts;
    }

    private static void AssertSharesFollow(Dictionary<string, int> weights, ConcurrentDictionary<string, int> counts)
    {
        Assert.Equal(Requests, counts.Values.Sum());
        Assert.All(counts.Keys, answer => Assert.True(weights.GetValueOrDefault(answer) > 0, $"{answer} has no weight but was chosen"));
        double total = weights.Values.Where(w => w > 0).Sum();
        foreach (var (answer, weight) in weights.Where(w => w.Value > 0))
        {
            var expected = weight / total;
            // An answer that never came counts as 0, which fails once its expected share is above
            // about 0.8%.
            var share = counts.GetValueOrDefault(answer) / (double)Requests;
            // For an expected share of 0.5 this is 5 * sqrt(0.25 / 3000), about 0.046; a lone
            // weighted answer expects 1 and gets no tolerance.
            var tolerance = 5 * Math.Sqrt(expected * (1 - expected) / Requests);
            Assert.True(Math.Abs(share - expected) <= tolerance, $"{answer}: share {share:P2}, weight share {expected:P2}, tolerance {tolerance:P2}");
        }
    }
}
