namespace Korvella.Server.Tests.Hosting;

/// <summary>One server on a fresh PostgreSQL database; unavailable when no connection string is given.</summary>
public sealed class PostgresServerFixture : ServerFixture
{
    public override bool Available => TestDatabase.AdminConnectionString is not null;

    protected override async Task<ServerInstance> StartAsync() =>
        await ServerInstance.StartAsync(database: await TestDatabase.CreateAsync());
}
