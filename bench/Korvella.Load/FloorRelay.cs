/*
 * Runs a small web server that passes WebSocket messages between connections naming the same room
 * in their query string. Each connection has its own handler, which joins the room's list, then
 * loops over receiving a message and sending it to the others until the socket closes or fails,
 * and finally leaves the list. Handlers share the room lists, guarded by a lock on the list
 * itself, and the Member objects, which queue sends to one socket.
 */
using System.Collections.Concurrent;
using System.Net.WebSockets;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace Korvella.Load;

/// <summary>
/// The floor to measure against: a bare Kestrel WebSocket relay. Every fourth connection opens a room;
/// each message received is sent as it is to the other three members, with nothing checked.
/// </summary>
public static class FloorRelay
{
    public static async Task RunAsync(int port)
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.WebHost.UseUrls($"http://127.0.0.1:{port}");
        builder.Logging.ClearProviders();
        var app = builder.Build();
        app.UseWebSockets();
        var rooms = new ConcurrentDictionary<string, List<Member>>();
        app.Map("/relay", async context =>
        {
            // Handlers racing to open a room all get the one stored list, so locking on it works
            // for everyone in the room.
            var room = rooms.GetOrAdd(context.Request.Query["room"].ToString(), _ => []);
            using var socket = await context.WebSockets.AcceptWebSocketAsync();
            var me = new Member(socket);
            lock (room)
                room.Add(me);
            var buffer = new byte[16 * 1024];
            try
            {
                while (true)
                {
                    var result = await socket.ReceiveAsync(buffer.AsMemory(), context.RequestAborted);
                    if (result.MessageType == WebSocketMessageType.Close)
                        break;
                    Member[] others;
                    // The members are copied because a lock cannot be held across an await, and
                    // others may join or leave during the sends.
                    lock (room)
                        others = [.. room.Where(m => m != me)];
                    // Each send is awaited before the next receive, which overwrites the shared
                    // buffer.
                    foreach (var other in others)
                        await other.SendAsync(buffer.AsMemory(0, result.Count));
                }
            }
            catch (Exception e) when (e is WebSocketException or OperationCanceledException)
            {
                // The client went.
            }

            // Reached after a close message as well as after a caught failure, so later copies
            // leave this member out.
            lock (room)
                room.Remove(me);
        });
        await app.StartAsync();
        // Printed only once the server is listening, so whoever reads the output can connect from
        // then on.
        Console.WriteLine("READY");
        await app.WaitForShutdownAsync();
    }

    private sealed class Member(WebSocket socket)
    {
        /// <summary>
        /// A WebSocket allows one outstanding send at a time, yet several members' handlers may
        /// send to this one together.
        /// </summary>
        private readonly SemaphoreSlim _sending = new(1, 1);

        public async Task SendAsync(ReadOnlyMemory<byte> frame)
        {
            await _sending.WaitAsync();
            try
            {
                // No cancellation here: the sender's leaving must not break off a frame on another
                // member's socket.
                await socket.SendAsync(frame, WebSocketMessageType.Binary, true, CancellationToken.None);
            }
            catch (WebSocketException)
            {
                // Gone; its own loop cleans up.
            }
            finally
            {
                _sending.Release();
            }
        }
    }
}
