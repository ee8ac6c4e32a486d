using Engine.Net;
using Engine.Tests.Support;

namespace Engine.Tests.Net;

/// <summary>Whatever a server does, a request ends, as a connection error that says why.</summary>
public sealed class HttpTimeoutTests : IClassFixture<LoopbackServerFixture>
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);
    private static readonly TimeSpan Forever = TimeSpan.FromHours(1);
    private readonly LoopbackServer server;

    public HttpTimeoutTests(LoopbackServerFixture fixture) => server = fixture.Server;

    [Theory]
    // Only the limit under test is short, so only it can end the request.
    [InlineData("/silent", 300, 3_600_000, "Request timeout: no complete reply within 0.3 s")]
    [InlineData("/stall", 3_600_000, 300, "Reply stalled: no data for 0.3 s")]
    [InlineData("/stall", 300, 3_600_000, "Request timeout: no complete reply within 0.3 s")]
    public async Task A_server_that_never_answers_or_stalls_its_body_fails_the_request_within_its_limit(string path, int requestMs, int stallMs, string error)
    {
        var http = new HttpService(new HttpLimits { RequestTimeout = TimeSpan.FromMilliseconds(requestMs), BodyStallTimeout = TimeSpan.FromMilliseconds(stallMs) });

        var get = http.Get(server.Url(path));
        await get.Completion.WaitAsync(Patience);

        Assert.Equal(HttpResult.ConnectionError, get.Result);
        Assert.Equal(error, get.Error);
        Assert.Empty(get.Data);
        Assert.Equal(0, http.PendingCount);
    }

    [Fact]
    public async Task A_slow_body_that_keeps_coming_is_not_a_stall()
    {
        // Each byte comes less than the stall limit after the last, and the body takes many times the
        // limit: the stall limit counts from the last byte, not from the headers. The limits run on a
        // manual clock, so a slow machine cannot make a gap longer than the test says.
        var clock = new ManualClock();
        var limit = TimeSpan.FromMilliseconds(400);
        var http = new HttpService(new HttpLimits { RequestTimeout = Forever, BodyStallTimeout = limit }, clock: clock);

        var get = http.Get(server.Url("/trickle"));
        for (int i = 0; i < LoopbackServer.TrickleSize; i++)
        {
            // The client waits for the next byte with its stall limit set anew.
            await WaitUntil(() => clock.HasTimerDueIn(limit) || get.IsDone, "the client never waited for the next byte");
            clock.Advance(limit * 3 / 4);
            server.SendTrickleByte();
        }
        await get.Completion.WaitAsync(Patience);

        Assert.Equal(HttpResult.Success, get.Result);
        Assert.Equal(new string('t', LoopbackServer.TrickleSize), get.Text);
    }

    [Fact]
    public void The_default_limits_end_a_request_well_before_a_start_up_of_three_requests_would_wait_minutes()
    {
        var limits = new HttpService().Limits;

        Assert.InRange(limits.RequestTimeout, TimeSpan.FromSeconds(1), TimeSpan.FromSeconds(20));
        Assert.InRange(limits.BodyStallTimeout, TimeSpan.FromSeconds(1), limits.RequestTimeout);
    }

    private static async Task WaitUntil(Func<bool> condition, string failure)
    {
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(waited.Elapsed < Patience, failure);
            await Task.Delay(5);
        }
    }
}
