/*
 * Backs the "storage" health check with a query that reads no table, so it proves the connection
 * works but says nothing about the schema.
 */
using Dapper;
using Microsoft.Extensions.Diagnostics.HealthChecks;

namespace Korvella.Server.Storage;

/// <summary>Healthy when the database answers a trivial query.</summary>
public sealed class StorageHealthCheck(Database database) : IHealthCheck
{
    public async Task<HealthCheckResult> CheckHealthAsync(HealthCheckContext context,
        CancellationToken cancellationToken = default)
    {
        // Opening is inside the try, so a refused connection also reports unhealthy; cancellation
        // passes through.
        try
        {
            await using var connection = await database.OpenAsync(cancellationToken);
            await connection.ExecuteScalarAsync<long>("SELECT 1");
            return HealthCheckResult.Healthy();
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            return HealthCheckResult.Unhealthy("storage does not answer");
        }
    }
}
