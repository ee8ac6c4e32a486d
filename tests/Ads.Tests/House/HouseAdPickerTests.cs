using Ads.House;

namespace Ads.Tests.House;

public sealed class HouseAdPickerTests
{
    public static TheoryData<int[], long, string> Picks => new()
    {
        // weights in list order, draw, picked ad ("-" for none)
        { new[] { 3, 1 }, 0, "0" },
        { new[] { 3, 1 }, 3, "0" }, // the first positive ad holds one value more than its weight
        { new[] { 3, 1 }, 4, "1" },
        { new[] { 0, -2, 2 }, 0, "2" }, // weights of 0 or less are passed over
        { new[] { 0, -2, 2 }, 2, "2" },
        { new[] { 0, -1 }, 0, "-" },
        { new int[0], 0, "-" },
    };

    [Theory]
    [MemberData(nameof(Picks))]
    public void A_draw_picks_the_ad_whose_closed_range_holds_it(int[] weights, long r, string picked)
    {
        var ads = weights.Select((w, i) => new TarvikLocalAd(i.ToString(), "https://example.org", 1, w, 700, 100, 0.5f, null, null, "")).ToList();

        Assert.Equal(picked, HouseAdPicker.PickAt(ads, r)?.Ad_Id ?? "-");
    }

    [Theory]
    [InlineData(new[] { 3, 1 }, 4)]
    [InlineData(new[] { 5, -7 }, -2)] // negative totals draw 0
    [InlineData(new int[0], 0)]
    public void The_draw_runs_from_0_to_the_sum_of_all_weights_inclusive(int[] weights, long bound)
    {
        var ads = weights.Select(w => new TarvikLocalAd("a", "l", 1, w, 1, 1, 0f, null, null, "")).ToList();
        var random = new Random(7);

        var draws = Enumerable.Range(0, 500).Select(_ => HouseAdPicker.Draw(ads, random)).ToHashSet();

        Assert.Equal(bound, HouseAdPicker.DrawBound(ads));
        Assert.Equal(Enumerable.Range(0, (int)Math.Max(bound, 0) + 1).Select(i => (long)i).ToHashSet(), draws);
    }
}
