/*
 * Wraps a chat client for tests, recording what its events report in plain lists and a counter.
 * The constructor hooks the events up first and then starts a task that keeps posting the client's
 * service call to Loop. Tests look at the results through Read and Until, which go through that
 * same loop, so ConnectAsync or Unconnected comes first and DisposeAsync last.
 */
using Korvella.Platform.Chat;
using Korvella.Protocol;
using Korvella.Server.Tests.Hosting;
using Korvella.Server.Tokens;

namespace Korvella.Server.Tests.Realtime;

/// <summary>One device's chat client, serviced every few milliseconds on its own loop as a frame would.</summary>
public sealed class Chatter : IAsyncDisposable
{
    private readonly CancellationTokenSource _stop = new();
    private readonly Task _frames;

    private Chatter(ServerInstance server, string userId)
    {
        UserId = userId;
        Client = new ChatClient(server.BaseAddress, server.Get<RealtimeTokens>().ApplicationId, Player.GameVersion);
        Client.StatusUpdated += (user, status) => Statuses.Add((user, status));
        Client.PrivateMessageReceived += (sender, text) => Messages.Add((sender, text));
        Client.Subscribed += channels => SubscribedTo.AddRange(channels);
        Client.Connected += () => ConnectedCount++;
        Client.Disconnected += end => Disconnects.Add(end.Cause);
        // Starts after the handlers above are attached, so no service call runs without them. Loop
        // already exists here, since property initializers run before the constructor body.
        _frames = Task.Run(async () =>
        {
            while (!_stop.IsCancellationRequested)
            {
                Loop.Post(Client.Service);
                await Task.Delay(5);
            }
        });
    }

    public string UserId { get; }

    public SerialLoop Loop { get; } = new();

    public ChatClient Client { get; }

    public List<(string User, int Status)> Statuses { get; } = [];

    public List<(string Sender, string Text)> Messages { get; } = [];

    public List<string> SubscribedTo { get; } = [];

    public List<DisconnectCause> Disconnects { get; } = [];

    public int ConnectedCount { get; private set; }

    public static async Task<Chatter> ConnectAsync(ServerInstance server, string? userId = null)
    {
        var chatter = Unconnected(server, userId ?? Player.NewId());
        await chatter.Client.ConnectAsync(chatter.UserId,
            Player.Parameters(chatter.UserId, server.Get<RealtimeTokens>().Issue(chatter.UserId)));
        return chatter;
    }

    public static Chatter Unconnected(ServerInstance server, string userId) => new(server, userId);

    public Task<T> Read<T>(Func<T> read) => Loop.Read(read);

    public Task Until(Func<bool> condition, string what) => Loop.Until(condition, what);

    public async ValueTask DisposeAsync()
    {
        // Order matters: the disconnect is awaited while service calls are still being posted,
        // then the posting task is stopped and awaited, so nothing posts to Loop once it is
        // disposed.
        await Client.DisconnectAsync();
        _stop.Cancel();
        await _frames;
        await Loop.DisposeAsync();
    }
}
