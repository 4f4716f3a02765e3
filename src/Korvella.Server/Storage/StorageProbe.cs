using Dapper;

namespace Korvella.Server.Storage;

/// <summary>
/// Whether the storage takes writes now: a one-row write into <c>health_probe</c>, made at most once per
/// <see cref="Interval"/> however often <c>/health</c> is asked, and the storage faults requests ran into.
/// A fault keeps the storage reported as failing for one interval.
/// </summary>
public sealed class StorageProbe(Database database, TimeProvider time, ILogger<StorageProbe> logger)
{
    /// <summary>The least time between two probe writes, and how long a request's storage fault counts.</summary>
    public static readonly TimeSpan Interval = TimeSpan.FromSeconds(10);

    private readonly SemaphoreSlim _probing = new(1, 1);
    private readonly Lock _lock = new();
    private DateTimeOffset? _probedAt;
    private bool _probeWrote = true;
    private DateTimeOffset? _faultAt;
    private bool _failing;

    /// <summary>Writes the probe row now; throws what the storage throws.</summary>
    public async Task WriteAsync(CancellationToken cancellationToken = default)
    {
        await using var connection = await database.OpenAsync(cancellationToken);
        await connection.ExecuteAsync(new CommandDefinition("""
            INSERT INTO health_probe (id, written_at) VALUES (1, @now)
            ON CONFLICT (id) DO UPDATE SET written_at = excluded.written_at
            """, new { now = time.GetUtcNow().ToUnixTimeMilliseconds() }, cancellationToken: cancellationToken));
    }

    /// <summary>A request failed on a storage fault: report failing storage for the next interval.</summary>
    public void ReportFault(Exception error)
    {
        lock (_lock)
        {
            _faultAt = time.GetUtcNow();
            if (_failing)
                return;
            _failing = true;
        }
        logger.LogWarning("Storage fault, writes are refused with 503 until it passes: {Fault}",
            StorageFaults.Describe(error));
    }

    /// <summary>True when writes go through: the latest probe wrote and no request met a fault lately.</summary>
    public async Task<bool> IsWritableAsync(CancellationToken cancellationToken = default)
    {
        await _probing.WaitAsync(cancellationToken);
        try
        {
            var now = time.GetUtcNow();
            if (_probedAt is not { } probed || now - probed >= Interval)
            {
                _probedAt = now;
                try
                {
                    await WriteAsync(cancellationToken);
                    _probeWrote = true;
                }
                catch (Exception e) when (e is not OperationCanceledException)
                {
                    _probeWrote = false;
                    ReportFault(e);
                }
            }

            lock (_lock)
            {
                var writable = _probeWrote && !(_faultAt is { } fault && now - fault < Interval);
                if (writable && _failing)
                {
                    _failing = false;
                    logger.LogInformation("Storage takes writes again");
                }
                return writable;
            }
        }
        finally
        {
            _probing.Release();
        }
    }
}
