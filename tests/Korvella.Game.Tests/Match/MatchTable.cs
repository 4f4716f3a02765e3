using System.Globalization;
using System.Text;
using Korvella.Engine;
using Korvella.Engine.Headless;
using Korvella.Game.Core;
using Korvella.Game.Match;
using Korvella.Game.Profile;
using Korvella.Game.Table;
using Korvella.Platform.Rooms;
using Korvella.Rules;

namespace Korvella.Game.Tests.Match;

/// <summary>
/// Several devices at one online table in this process: each is its own headless app with its own
/// "GameScene", joined through an in-memory room and backend. The devices are stepped in turn,
/// frame by frame; scripted humans tap their die and a highlighted pawn through real hit-testing.
/// Every move the match applies records the board on that device, so the boards can be compared move by move.
/// </summary>
internal sealed class MatchTable : IDisposable
{
    public const float FrameSeconds = 1f / 30f;

    private readonly string _root = Path.Combine(Path.GetTempPath(), "korvella-match-" + Guid.NewGuid().ToString("N"));
    private readonly Random _humanChoices;

    /// <param name="humanIds">The human players' ids; each gets a device. The other seats are computer seats.</param>
    /// <param name="rawIds">
    /// Players who sit at the table through a bare room client and no game: they take the opponent slots after
    /// the devices' players, and send only what a test makes them send.
    /// </param>
    public MatchTable(MyGameMode mode, int seats, IReadOnlyList<string> humanIds, int seed = 1, int firstPlayer = 0,
        MyGameType? type = null, int fee = 500, string? botScript = null, Action<TableSession, string>? arrange = null,
        ITableLink? link = null, IReadOnlyList<string>? rawIds = null)
    {
        rawIds ??= [];
        _humanChoices = new Random(seed * 31 + 7);
        Link = link ?? new MemoryRoomHub();
        Backend = new MemoryBackendStore();
        Script = botScript ?? BotScript.Generate(new Random(seed), 20f);
        var tableType = type ?? (seats == 2 ? MyGameType.TwoPlayer : MyGameType.FourPlayer);
        Link.Prepare(mode, tableType, seats, firstPlayer, fee, Script);
        for (var i = 0; i < humanIds.Count; i++)
        {
            Backend.UserData[humanIds[i]] = new Dictionary<string, string>
            {
                [ProfileRecord.PlayerName] = "Name " + humanIds[i], [ProfileRecord.CoinsKey] = "10000",
                [ProfileRecord.TotalEarningsKey] = "0", [ProfileRecord.GamesPlayedKey] = "8",
                [ProfileRecord.TwoPlayerWinsKey] = "2", [ProfileRecord.FourPlayerWinsKey] = "1",
            };
        }

        for (var i = 0; i < humanIds.Count; i++)
        {
            var id = humanIds[i];
            var host = new HeadlessHost(Path.Combine(_root, id), seed * 100 + i, name: id);
            var room = Link.Join(host, id);
            var device = new Device(this, host, id, room);
            Devices.Add(device);
            host.App.Run(() =>
            {
                GameSceneScreen.Register(host.App);
                TableChoice.Current.Mode = mode;
                TableSession.Current.RequiredPlayers = seats;
                TableChoice.Current.Type = tableType;
                TableChoice.Current.Fee = fee;
                TableSession.Current.FirstSeat = firstPlayer;
                ActiveSession.Current.Manager = new TestSession(id, room, Backend.For(host.App, id));
                PlayerProfile.Current.Data = new ProfileRecord(Backend.UserData[id], true);
                // The other humans take the first opponent slots, in the same order on every device;
                // computer seats fill the rest and are named by their slot.
                var others = humanIds.Where(h => h != id).Concat(rawIds).ToList();
                for (var slot = 0; slot < 3; slot++)
                {
                    var slotId = slot < others.Count ? others[slot]
                        : slot < seats - 1 ? "_BOT" + slot.ToString(CultureInfo.InvariantCulture) : "";
                    TableSession.Current.OpponentIds[slot] = slotId;
                    TableSession.Current.OpponentNames[slot] = slotId.StartsWith("_BOT", StringComparison.Ordinal) ? "Guest"
                        + (100000 + slot)
                        : slotId.Length > 0 ? "Name " + slotId : "";
                }

                Assert.True(BotScript.TryExtract(Link.ScriptOf(room) ?? Script, 20f, out var dice, out var delays));
                TableSession.Current.BotDiceValues = dice;
                TableSession.Current.BotDelays = delays;
                TableSession.Current.FairDice = Link.FairDice;
                arrange?.Invoke(TableSession.Current, id);
            });
        }

        foreach (var id in rawIds)
        {
            var host = new HeadlessHost(Path.Combine(_root, id), seed * 100 + 50, name: id);
            var room = Link.Join(host, id);
            RawClients.Add(new RawClient(id, host, room));
        }

        Link.Gather([.. Devices.Select(d => d.Host), .. RawClients.Select(r => r.Host)]);
        Link.Start();
        foreach (var device in Devices)
            device.App.Screens.Load(GameSceneScreen.Name);
        Step();
        foreach (var device in Devices)
            device.Attach();
    }

    /// <summary>How the devices reach one another: an in-memory room, or a room of a real server.</summary>
    public ITableLink Link { get; }

    /// <summary>The in-memory room (for tests that inject events or slow a link).</summary>
    public MemoryRoomHub Hub => (MemoryRoomHub)Link;
    public MemoryBackendStore Backend { get; }
    public string Script { get; }
    public List<Device> Devices { get; } = [];

    /// <summary>The players at the table through a bare room client (see the constructor's rawIds).</summary>
    public List<RawClient> RawClients { get; } = [];

    /// <summary>Called at the start of every frame of the table, before the devices step.</summary>
    public Action? EachFrame { get; set; }

    public Device this[string id] => Devices.First(d => d.Id == id);

    public double Time => Devices[0].Host.Clock.Now;

    /// <summary>One frame on every device, in turn; then the scripted humans decide.</summary>
    public void Step(int frames = 1)
    {
        for (var f = 0; f < frames; f++)
        {
            Link.Pump(Time);
            EachFrame?.Invoke();
            foreach (var raw in RawClients)
                raw.Host.Step(1, FrameSeconds);
            foreach (var device in Devices.Where(d => !d.Gone))
            {
                for (var k = 0; k < device.FramesPerStep; k++)
                {
                    device.Host.Step(1, FrameSeconds);
                    device.Think(_humanChoices);
                }
            }
        }
    }

    public void Advance(double seconds) => Step((int)Math.Ceiling(seconds / FrameSeconds));

    public bool RunUntil(Func<bool> condition, double maxSeconds)
    {
        var end = Time + maxSeconds;
        while (!condition())
        {
            if (Time >= end)
                return false;
            Step();
        }

        return true;
    }

    public void Dispose()
    {
        foreach (var device in Devices)
            device.Host.Dispose();
        foreach (var raw in RawClients)
            raw.Host.Dispose();
        try
        {
            Directory.Delete(_root, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}

/// <summary>One device of a <see cref="MatchTable"/>.</summary>
internal sealed class Device(MatchTable table, HeadlessHost host, string id, IRoomService room)
{
    private int _wait;

    public HeadlessHost Host { get; } = host;
    public App App => Host.App;
    public string Id { get; } = id;
    public IRoomService Room { get; } = room;

    /// <summary>This device's place in the in-memory room.</summary>
    public MemoryRoom MemoryRoom => (MemoryRoom)Room;
    public MatchTable Table { get; } = table;

    /// <summary>The scripted human rolls and picks pawns by itself.</summary>
    public bool AutoPlay { get; set; } = true;

    /// <summary>Frames the device runs for every frame of the table: above 1 its clock and animations run ahead.</summary>
    public int FramesPerStep { get; set; } = 1;

    /// <summary>The device has left the match and is no longer stepped.</summary>
    public bool Gone { get; set; }

    public List<string> Boards { get; } = [];

    /// <summary>The match state as written out after every move, for comparing devices exactly.</summary>
    public List<string> States { get; } = [];
    public List<string> Faults { get; } = [];
    public int Taps { get; private set; }

    public TableController Gui => App.Run(() => App.Find("GameGui")!.RequireComponent<TableController>());
    public BoardController Board => App.Run(() => App.Find("GameSpecific")!.RequireComponent<BoardController>());

    public T Run<T>(Func<T> f) => App.Run(f);

    public void Attach()
    {
        var board = Board;
        // The match is recorded as each move is applied (the board may show it later), and the board is
        // checked against it once it has shown everything the match decided.
        board.MoveApplied += () =>
        {
            Boards.Add(Snapshot());
            States.Add(App.Run(() => TableSession.Current.Match!.ToJson()));
        };
        board.MoveCompleted += () =>
        {
            if (Gui.PendingShows == 0 && CheckCells() is { } fault)
                Faults.Add($"move {Boards.Count}: {fault}");
        };
    }

    /// <summary>
    /// The board as every device must agree on it: per pawn seat, index, position, joint partner; per seat home and
    /// lock.
    /// </summary>
    public string Snapshot() => App.Run(() =>
    {
        var text = new StringBuilder();
        var seats = Gui.Seats;
        for (var s = 0; s < seats.Count; s++)
        {
            var seat = seats[s];
            text.Append(seat.Id).Append(" home=").Append(seat.FinishedPawns)
                .Append(" open=").Append(seat.CanEnterHome ? 1 : 0);
            foreach (var pawn in seat.Pawns.Select(n => n.GetComponent<PawnController>()!))
            {
                text.Append(" [").Append(pawn.PlayerIndex).Append(':').Append(pawn.Index)
                    .Append('@').Append(pawn.CurrentPosition);
                if (pawn.PawnInJoint is { } partner)
                    text.Append(" j").Append(partner.PlayerIndex).Append(':').Append(partner.Index);
                text.Append(']');
            }

            text.Append(" | ");
        }

        return text.ToString();
    });

    /// <summary>
    /// Every pawn on the board is listed on its own cell and nowhere else; pawns in the base are on no cell.
    /// </summary>
    public string? CheckCells() => App.Run(() =>
    {
        var pawns = Board.AllPawns.Where(p => p.Node.ActiveSelf).ToList();
        foreach (var pawn in pawns)
        {
            var listed = pawn.Path.Where(c => c.Pawns.Contains(pawn)).Distinct().ToList();
            if (pawn.IsWalking)
                continue;
            if (pawn.CurrentPosition < 0 && listed.Count > 0)
                return $"pawn {pawn.PlayerIndex}:{pawn.Index} in the base is listed on a cell";
            if (pawn.CurrentPosition >= 0 && (listed.Count != 1 || listed[0] != pawn.Path[pawn.CurrentPosition]))
                return $"pawn {pawn.PlayerIndex}:{pawn.Index} at {pawn.CurrentPosition} is on {listed.Count} cells";
            var drawnAt = pawn.CurrentPosition >= 0 ? pawn.Path[pawn.CurrentPosition].AnchoredPosition : pawn.InitPosition;
            if (System.Numerics.Vector2.Distance(drawnAt, pawn.Node.Position) > 12)
                return $"pawn {pawn.PlayerIndex}:{pawn.Index} at {pawn.CurrentPosition} is drawn elsewhere";
        }

        return null;
    });

    public IReadOnlyList<string> Places => App.Run(() => Gui.PlayersFinished.Select(p => p.Id).ToList());

    public bool FinishWindowOpen => App.Run(() => Gui.FinishWindowActive);

    /// <summary>Taps a node through the real hit-testing of this device (press this frame, release the next).</summary>
    public void Tap(Engine.Scene.Node node)
    {
        var window = App.Run(() => App.Viewport.CanvasToWindowPoint(node.WorldCenter));
        Host.Backend.QueuePointer(window, press: true, release: false);
        Host.Backend.QueuePointer(window, press: false, release: true);
        Taps++;
    }

    /// <summary>
    /// The scripted human: rolls when its die may be tapped, picks a highlighted pawn, after a short pause.
    /// </summary>
    public void Think(Random choices)
    {
        if (!AutoPlay || Host.Backend.HasQueuedInput)
            return;
        var target = App.Run<Engine.Scene.Node?>(() =>
        {
            var gui = Gui;
            if (gui.FinishWindowActive || gui.Seats.Count == 0)
                return null;
            var die = gui.Seats[gui.MyIndex].Dice?.GetComponent<GameDiceController>();
            if (die is { CanRoll: true })
                return die.Node;
            var movable = Board.AllPawns.Where(p => p.IsHighlighted).ToList();
            return movable.Count == 0 ? null : movable[choices.Next(movable.Count)].Node;
        });
        if (target == null)
        {
            _wait = 0;
            return;
        }

        if (++_wait < 6)
            return;
        _wait = 0;
        Tap(target);
    }
}

/// <summary>A player at a <see cref="MatchTable"/> through a bare room client, with no game behind it.</summary>
internal sealed record RawClient(string Id, HeadlessHost Host, IRoomService Room)
{
    /// <summary>Sends an event to the room on the client's own loop.</summary>
    public void Send(byte code, EventContent content) => Host.App.Run(() => Room.RaiseEvent(code, content, true));
}
