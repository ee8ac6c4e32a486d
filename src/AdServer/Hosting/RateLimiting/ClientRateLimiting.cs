using System.Globalization;
using System.Net;
using System.Threading.RateLimiting;
using AdServer.Hosting.DashboardAccess;
using AdServer.Hosting.Health;
using AdServer.Hosting.Listening;
using Microsoft.AspNetCore.RateLimiting;

namespace AdServer.Hosting.RateLimiting;

/// <summary>
/// The rate limit per client address, as ASP.NET Core's rate limiter: a token bucket for each
/// client (after the trusted proxies' headers are read), over every request on the players'
/// addresses except the health checks. A request past it is answered 429 with "Retry-After".
/// </summary>
internal static class ClientRateLimiting
{
    public const string RefusalText = "Too many requests from this address; try again later.";

    // The partitioned limiter refills its buckets ten times a second; no finer period is kept.
    private static readonly TimeSpan ShortestPeriod = TimeSpan.FromMilliseconds(100);

    public static void Add(IServiceCollection services, ClientRateLimit limit)
    {
        // The bucket refills a little at a time, so a client past its limit waits for one request's
        // share of the window, not for the whole window to turn.
        var period = TimeSpan.FromTicks(Math.Max(limit.Window.Ticks / limit.Requests, ShortestPeriod.Ticks));
        var tokensPerPeriod = (int)Math.Max(1, Math.Round((double)limit.Requests * period.Ticks / limit.Window.Ticks));
        services.AddRateLimiter(options =>
        {
            options.GlobalLimiter = PartitionedRateLimiter.Create<HttpContext, IPAddress>(context =>
                Exempt(context)
                    ? RateLimitPartition.GetNoLimiter(IPAddress.None)
                    : RateLimitPartition.GetTokenBucketLimiter(ClientPartition.Of(context.Connection.RemoteIpAddress), _ => new TokenBucketRateLimiterOptions
                    {
                        TokenLimit = limit.Requests,
                        TokensPerPeriod = tokensPerPeriod,
                        ReplenishmentPeriod = period,
                        QueueLimit = 0,
                        AutoReplenishment = true,
                    }));
            options.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
            options.OnRejected = RejectAsync;
        });
    }

    private static bool Exempt(HttpContext context) =>
        DashboardConnection.Of(context) || HealthEndpoints.Covers(context.Request.Path);

    private static async ValueTask RejectAsync(OnRejectedContext rejected, CancellationToken cancellationToken)
    {
        var response = rejected.HttpContext.Response;
        var retryAfter = rejected.Lease.TryGetMetadata(MetadataName.RetryAfter, out var wait) ? wait : TimeSpan.FromSeconds(1);
        response.Headers.RetryAfter = Math.Max(1, (long)Math.Ceiling(retryAfter.TotalSeconds)).ToString(CultureInfo.InvariantCulture);
        response.ContentType = "text/plain; charset=utf-8";
        await response.WriteAsync(RefusalText, cancellationToken);
    }
}
