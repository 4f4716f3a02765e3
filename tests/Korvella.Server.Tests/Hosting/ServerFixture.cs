namespace Korvella.Server.Tests.Hosting;

/// <summary>One server on SQLite shared by the tests of a class (xunit class fixture).</summary>
public class ServerFixture : IAsyncLifetime
{
    private ServerInstance? _server;

    public ServerInstance Server => _server ?? throw new InvalidOperationException("The server has not started");

    /// <summary>False when the fixture's database is not here (PostgreSQL without a connection string).</summary>
    public virtual bool Available => true;

    public async Task InitializeAsync()
    {
        if (Available)
            _server = await StartAsync();
    }

    public async Task DisposeAsync()
    {
        if (_server is not null)
            await _server.DisposeAsync();
    }

    protected virtual Task<ServerInstance> StartAsync() => ServerInstance.StartAsync();
}
