using Korvella.Engine;
using Korvella.Engine.Components;
using Korvella.Engine.Rendering;
using Korvella.Engine.Scene;
using Korvella.Game.Audio;
using Korvella.Game.Core;
using Korvella.Game.Table;
using Korvella.Platform.Rooms;

namespace Korvella.Game.Match;

/// <summary>
/// The match HUD and turn sequencer: it seats the players, colours the board, charges the table,
/// waits for every seat, hands the turn round, runs the countdowns, removes players who leave,
/// places the seats that finish, opens the finish window, and shows other players' messages.
/// </summary>
public sealed partial class TableController : Component
{
    private static readonly AppLocal<bool> StopBlink = new(false);

    private static readonly Color Red = new(0.98039216f, 0.047058824f, 0.047058824f);
    private static readonly Color Blue = new(0f, 0.3372549f, 1f);
    private static readonly Color Yellow = new(1f, 0.6392157f, 0f);
    private static readonly Color Green = new(0.03137255f, 0.68235296f, 0.11764706f);

    /// <summary>Two seats sit facing each other across the board.</summary>
    private const bool SecondPlayerOnDiagonal = true;

    private readonly List<PlayerObject> _seats = [];
    private TableParts? _parts;
    private int _requiredToStart;

    /// <summary>The screen's objects the sequencer shows and plays; the screen builder hands them over once built.</summary>
    internal void Bind(TableParts parts) => _parts = parts;

    /// <summary>Every seat has arrived: the turns have begun.</summary>
    public bool AllPlayersReady { get; private set; }

    /// <summary>The four board positions of this device, by position.</summary>
    public IReadOnlyList<SeatView> SeatViews => _parts?.Seats ?? [];

    /// <summary>The match's seats in the shared order.</summary>
    public IReadOnlyList<PlayerObject> Seats => _seats;

    /// <summary>The local player's seat index.</summary>
    public int MyIndex { get; private set; }

    /// <summary>The local player's account id (the offline player's fixed id without an account).</summary>
    public string MyId { get; private set; } = "";

    /// <summary>The seat whose turn it is, as the match has it.</summary>
    public int CurrentPlayerIndex => TableSession.Current.Match?.CurrentSeat ?? 0;

    /// <summary>Seats still playing: neither placed nor gone.</summary>
    public int ActivePlayersInRoom => TableSession.Current.Match?.PlayingSeats ?? 0;

    /// <summary>The finish window is up: the match is over for this device.</summary>
    public bool FinishWindowActive { get; private set; }

    /// <summary>The sound of the local player's turn, played when the die comes up.</summary>
    public SoundSource? MyTurnSound => _parts?.MyTurnSound;

    private BoardController? Board => _parts?.Board;

    /// <summary>The colour turn a drawn at start (0 to 3) and each position's colour.</summary>
    public int ColourTurn { get; private set; }

    public Color[] PositionColours { get; private set; } = [];

    /// <summary>Request to stop the turn blinking; set by every roll and every move.</summary>
    public static bool stopBlink
    {
        get => StopBlink.Value;
        set => StopBlink.Value = value;
    }

    public SoundHolder? Mc => SoundHolder.Current;

    private bool SoundOn => Mc?.SoundOn ?? false;

    private IRoomService? Room => ActiveSession.Current.Manager?.Room;

    protected override void Awake()
    {
        if (Room is { } room)
        {
            room.EventReceived += OnEvent;
            room.PlayerLeft += OnPlayerLeft;
            if (room is IRealtimeRoomService realtime)
                realtime.RemovedFromRoom += OnRemovedFromRoom;
        }
    }

    protected override void OnDestroy()
    {
        var app = Node.App;
        var room = app?.Run(() => Room);
        if (room == null)
            return;
        room.EventReceived -= OnEvent;
        room.PlayerLeft -= OnPlayerLeft;
        if (room is IRealtimeRoomService realtime)
            realtime.RemovedFromRoom -= OnRemovedFromRoom;
    }

    protected override void Update(float deltaTime)
    {
        if (stopBlink)
            StopAllBlinks();
        Think(deltaTime);
        DrainInbox();
        GiveSeatsBack();
    }

    /// <summary>Sends an event to the other members; a device in no room sends nothing.</summary>
    public void SendEvent(byte code, string content) => Room?.RaiseEvent(code, EventContent.Of(content), true);

    public void SendEvent(byte code, int content) => Room?.RaiseEvent(code, EventContent.Of(content), true);

    /// <summary>Sends an event and says whether it went (false in no room).</summary>
    public bool TrySendEvent(byte code, string content) =>
        Room?.RaiseEvent(code, EventContent.Of(content), true) ?? false;

    public int GetCurrentPlayerIndex() => CurrentPlayerIndex;

    /// <summary>The seat panel of a seat.</summary>
    public PlayerAvatarController? PanelOf(PlayerObject seat) =>
        seat.AvatarObject?.GetComponent<PlayerAvatarController>();

    /// <summary>The seat index with that id, -1 if none.</summary>
    public int GetPlayerPosition(string id) => _seats.FindIndex(p => p.Id == id);
}
