/*
 * Races departing members against frames their rooms are still sending from another node. Creators
 * on the first node make the rooms and keep raising events, while members joined through the
 * second node all go at once in the way the theory names. Both nodes write to one LogCapture,
 * which must hold no errors, and LateFrameCount listens to the second node's meter, which must
 * have counted late frames. The listener has to be attached before the members go, and the senders
 * have to be running by then.
 */
using System.Diagnostics.Metrics;
using System.Security.Cryptography;
using Korvella.Protocol;
using Korvella.Server.Realtime;
using Korvella.Server.Tests.Hosting;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Korvella.Server.Tests.Realtime;

/// <summary>
/// Many members of rooms on one node, connected to another, go at once while their rooms keep sending to
/// them: the frames still on their way are dropped and counted, and neither node logs an error for them.
/// Two nodes over the membership table on PostgreSQL; skipped without it.
/// </summary>
public sealed class MassDropTests
{
    /// <summary>
    /// One creator and three members a room make 160 sockets, of which 120 go at once.
    /// </summary>
    private const int Rooms = 40;

    public static TheoryData<string> WaysOut => ["dropped", "closed", "left"];

    [SkippableTheory]
    [MemberData(nameof(WaysOut))]
    public async Task Members_going_at_once_on_another_node_log_no_errors_and_their_late_frames_are_counted(
        string wayOut)
    {
        Skip.If(TestDatabase.AdminConnectionString is null, $"{TestDatabase.Variable} is not set");
        var database = await TestDatabase.CreateAsync();
        // Both nodes get the same database, signing key and cluster id, so they form one cluster;
        // the random id keeps runs apart. The frame budget is raised because a sender pausing
        // about 1 ms between frames can come near 1000 a second, far over the default 50.
        var shared = new Dictionary<string, string>
        {
            ["Postgres"] = database.ConnectionString,
            ["SigningKey"] = Convert.ToBase64String(RandomNumberGenerator.GetBytes(32)),
            ["Realtime:ClusterId"] = "test-" + Guid.NewGuid().ToString("N")[..8],
            ["Realtime:FramesPerSecond"] = "100000",
            ["Realtime:FrameBurst"] = "100000",
        };
        var logs = new LogCapture();
        var first = await ServerInstance.StartAsync(shared,
            replaceServices: s => s.AddSingleton<ILoggerProvider>(logs));
        var second = await ServerInstance.StartAsync(shared,
            replaceServices: s => s.AddSingleton<ILoggerProvider>(logs));
        using var late = new LateFrameCount(second.Get<IMeterFactory>());
        var sockets = new List<RawSocket>();
        try
        {
            // Each room is made on the first node; its three other members come through the second.
            var creators = new List<RawSocket>();
            var members = new List<RawSocket>();
            for (var r = 0; r < Rooms; r++)
            {
                var room = "crowd-" + Player.NewId();
                var creator = await RawSocket.OpenAsync(first);
                sockets.Add(creator);
                await creator.SendAsync(new FrameWriter(OpCode.CreateRoom).Int32(1).Name(room).Byte(4).Byte(3)
                    .Properties(new Dictionary<string, WireValue>()).NameList([]).ToArray());
                // The room must exist before its members ask to join it through the other node.
                Assert.NotNull(await creator.ReceiveUntilAsync(OpCode.JoinedRoom));
                creators.Add(creator);
                for (var m = 0; m < 3; m++)
                {
                    var member = await RawSocket.OpenAsync(second);
                    sockets.Add(member);
                    await member.SendAsync(new FrameWriter(OpCode.JoinRoom).Int32(1).Name(room).ToArray());
                    Assert.NotNull(await member.ReceiveUntilAsync(OpCode.JoinedRoom));
                    members.Add(member);
                }
            }

            using var stop = new CancellationTokenSource();
            // ToList runs the lazy Select now and so starts the senders; without it they would
            // start only at the WhenAll after the members had gone.
            var senders = creators.Select(creator => Task.Run(async () =>
            {
                var frame = new FrameWriter(OpCode.RaiseEvent, 16).Byte(172).Value(WireValue.Of(1)).ToArray();
                while (!stop.IsCancellationRequested)
                {
                    await creator.SendAsync(frame);
                    await Task.Delay(1);
                }
            })).ToList();
            // Gives the frames a second to be flowing to the members before these go.
            await Task.Delay(1000);

            // "dropped" cuts the socket without a closing handshake, "closed" sends a close frame
            // without waiting for the reply, and "left" leaves the room but keeps the socket open.
            await Task.WhenAll(members.Select(member => wayOut switch
            {
                "dropped" => Task.Run(member.Socket.Abort),
                "closed" => member.Socket.CloseOutputAsync(System.Net.WebSockets.WebSocketCloseStatus.NormalClosure,
                    "", CancellationToken.None),
                _ => member.SendAsync(new FrameWriter(OpCode.LeaveRoom).Int32(2).ToArray()),
            }));
            // The rooms go on sending while the leaves reach them, and past the time the stays' observers
            // are kept for what is still on its way.
            await Task.Delay(7000);
            stop.Cancel();
            // Awaiting the senders also fails the test if a creator's connection broke while its
            // members were going.
            await Task.WhenAll(senders);

            // Without a late frame the check for errors would prove nothing, so such a run fails
            // instead of passing.
            Assert.True(late.Total > 0, "no frame came after its member had gone: the test did not race the leaves");
            var errors = logs.Lines.Where(l => l.Contains(" Error: ", StringComparison.Ordinal)
                || l.Contains(" Critical: ", StringComparison.Ordinal)).Take(3).ToList();
            Assert.True(errors.Count == 0, string.Join("\n", errors));
        }
        finally
        {
            // Sockets go first, then the nodes, and the database last, since both nodes still use
            // it while they stop.
            foreach (var socket in sockets)
                await socket.DisposeAsync();
            await second.DisposeAsync();
            await first.DisposeAsync();
            await database.DisposeAsync();
        }
    }

    /// <summary>The late-frame counter of one node (several test servers share the process).</summary>
    private sealed class LateFrameCount : IDisposable
    {
        private readonly MeterListener _listener = new();
        /// <summary>
        /// Measurements arrive on whichever thread records them, so the total is added to and read
        /// through Interlocked.
        /// </summary>
        private long _total;

        public LateFrameCount(IMeterFactory node)
        {
            // Both callbacks are set before Start, which reports the instruments that already
            // exist. The meter and instrument names are the same on each node; only the meter's
            // Scope, the factory that made it, tells them apart.
            _listener.InstrumentPublished = (instrument, listener) =>
            {
                if (instrument.Meter.Name == RealtimeMetrics.MeterName && ReferenceEquals(instrument.Meter.Scope, node)
                    && instrument.Name == "korvella.realtime.frames.after_stay")
                    listener.EnableMeasurementEvents(instrument);
            };
            _listener.SetMeasurementEventCallback<long>((_, value, _, _) => Interlocked.Add(ref _total, value));
            _listener.Start();
        }

        public long Total => Interlocked.Read(ref _total);

        public void Dispose() => _listener.Dispose();
    }
}
