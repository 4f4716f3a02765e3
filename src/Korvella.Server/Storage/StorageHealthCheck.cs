using Microsoft.Extensions.Diagnostics.HealthChecks;

namespace Korvella.Server.Storage;

/// <summary>
/// Healthy when the storage takes writes (<see cref="StorageProbe"/>): a database that answers reads but
/// cannot save, on a full disk or a read-only folder, is unhealthy.
/// </summary>
public sealed class StorageHealthCheck(StorageProbe probe) : IHealthCheck
{
    public async Task<HealthCheckResult> CheckHealthAsync(HealthCheckContext context,
        CancellationToken cancellationToken = default) =>
        await probe.IsWritableAsync(cancellationToken)
            ? HealthCheckResult.Healthy()
            : HealthCheckResult.Unhealthy("storage does not take writes");
}
