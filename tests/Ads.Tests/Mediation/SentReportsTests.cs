/*
 * Checks that the report history drops its oldest entries once full yet still counts them.
 */
using Ads.Mediation;
using Ads.Platform.Web;

namespace Ads.Tests.Mediation;

public sealed class SentReportsTests
{
    [Fact]
    public void The_ring_keeps_the_newest_reports_newest_first_and_counts_every_one()
    {
        // Five reports into three places leave 5, 4 and 3, so index 1 is report 4, an even number
        // and thus recorded as succeeded.
        var reports = new SentReports(capacity: 3);
        for (int i = 1; i <= 5; i++)
            reports.Record(new SentReport(new WebForm().AddField("AD_ID", i), i % 2 == 0, null));

        Assert.Equal(3, reports.Count);
        Assert.Equal(5, reports.Total);
        Assert.Equal(new[] { "5", "4", "3" }, Enumerable.Range(0, reports.Count).Select(i => reports[i].Field("AD_ID")));
        Assert.True(reports[1].Succeeded);
        Assert.Equal("", reports[0].Field("AD_MESSAGE"));
        Assert.Throws<ArgumentOutOfRangeException>(() => reports[3]);
    }
}
