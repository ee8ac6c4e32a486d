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

    public static void Add(IServiceCollection services, ClientRateLimit limit)
    {
        services.AddRateLimiter(options =>
        {
            options.GlobalLimiter = PartitionedRateLimiter.Create<HttpContext, IPAddress>(context =>
                Exempt(context)
                    ? RateLimitPartition.GetNoLimiter(IPAddress.None)
                    : RateLimitPartition.GetTokenBucketLimiter(ClientPartition.Of(context.Connection.RemoteIpAddress), _ => new TokenBucketRateLimiterOptions
                    {
                        TokenLimit = limit.Requests,
                        TokensPerPeriod = limit.Requests,
                        ReplenishmentPeriod = limit.Window,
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
