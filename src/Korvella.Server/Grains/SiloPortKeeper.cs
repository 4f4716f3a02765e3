namespace Korvella.Server.Grains;

/// <summary>
/// Writes the node-to-node port chosen at this start into the data folder once the node runs on it (it
/// starts after the silo), so the next start comes back on it; says so when the kept one was taken.
/// </summary>
public sealed class SiloPortKeeper(SiloPortKeeper.Choice choice, ILogger<SiloPortKeeper> logger) : IHostedService
{
    /// <summary>What <see cref="SiloPortChoice"/> chose: the port, the file it belongs in, and whence.</summary>
    public sealed record Choice(string DataDir, int Port, int? Stored, bool FromStore);

    public Task StartAsync(CancellationToken cancellationToken)
    {
        if (choice.FromStore)
            return Task.CompletedTask;
        if (choice.Stored is { } taken)
        {
            // Another process holds it (a second node on the same data folder?): the kept port stays for
            // the node it belongs to, and this one starts as a new node each time.
            logger.LogWarning(
                "The kept cluster port {Stored} is in use; this node runs on {Port} and a restart of it waits " +
                "for the cluster to vote its old self out. Give each node its own data folder or " +
                "Korvella:Realtime:SiloPort", taken, choice.Port);
            return Task.CompletedTask;
        }

        SiloPortChoice.Store(choice.DataDir, choice.Port);
        logger.LogInformation("Cluster port {Port} kept in {File} for the next start", choice.Port,
            Path.Combine(choice.DataDir, SiloPortChoice.FileName));
        return Task.CompletedTask;
    }

    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}
