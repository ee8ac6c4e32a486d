/*
 * Each probe asks the delegate for the store anew, opens a read connection and runs one small
 * query, turning failures into an unhealthy result unless the caller itself cancelled.
 */
using AdServer.Reports.Storage;
using Microsoft.Extensions.Diagnostics.HealthChecks;

namespace AdServer.Hosting.Health;

/// <summary>Ready only while the report store answers a read of its table within a few seconds.</summary>
internal sealed class StoreHealthCheck(Func<ReportStore?> store) : IHealthCheck
{
    private static readonly TimeSpan Bound = TimeSpan.FromSeconds(3);

    public async Task<HealthCheckResult> CheckHealthAsync(HealthCheckContext context, CancellationToken cancellationToken = default)
    {
        if (store() is not { } opened)
        {
            return HealthCheckResult.Unhealthy("the report store is not open yet");
        }

        // Either the caller or the three-second bound cancels the calls below. The catch filter
        // then checks the caller's token: a timeout alone reports unhealthy, while the caller's
        // own cancellation propagates.
        using var limit = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken);
        limit.CancelAfter(Bound);
        try
        {
            await using var connection = await opened.Database.OpenReadConnectionAsync(limit.Token);
            await using var command = connection.CreateCommand();
            // An empty table passes too, since the scalar is ignored and only an exception counts
            // as failure.
            command.CommandText = "SELECT 1 FROM reports LIMIT 1;";
            await command.ExecuteScalarAsync(limit.Token);
            return HealthCheckResult.Healthy();
        }
        catch (Exception e) when (e is not OperationCanceledException || !cancellationToken.IsCancellationRequested)
        {
            // The messages of both stores never hold a password.
            return HealthCheckResult.Unhealthy($"the report store does not answer: {e.Message}");
        }
    }
}
