using Korvella.Engine;
using Korvella.Engine.Rendering;
using Korvella.Rules.Match;

namespace Korvella.Game.Table;

/// <summary>
/// The table this device sits at, from the room to the match's end: its seats and opponents, the seat order,
/// the computer seats' script and the match as every device holds it. The online session writes it as the
/// room fills; the waiting screen and the table read it. <see cref="Reset"/> clears it between matches.
/// </summary>
public sealed class TableSession
{
    /// <summary>The running app's table.</summary>
    public static TableSession Current => Of(App.RequireCurrent);

    public static TableSession Of(App app) => app.Single<TableSession>();

    /// <summary>The match being played, as every device holds it; null between matches.</summary>
    public MatchState? Match { get; set; }

    /// <summary>The seats the table needs before it starts.</summary>
    public int RequiredPlayers { get; set; } = 4;

    public int ReadyPlayers { get; set; } = 1;

    /// <summary>The players in the room, this device's own included.</summary>
    public int PlayersInRoom { get; set; }

    public int FirstSeat { get; set; }

    /// <summary>This device's seat.</summary>
    public int MySeat { get; set; }

    /// <summary>Seconds a seat has for its turn.</summary>
    public float TurnSeconds { get; set; } = 20.0f;

    /// <summary>This device created the room.</summary>
    public bool RoomOwner { get; set; }

    /// <summary>The table plays against the computer on this device alone.</summary>
    public bool Offline { get; set; }

    /// <summary>The server draws the table's rolls (room property "fd"): the die asks instead of drawing.</summary>
    public bool FairDice { get; set; }

    public bool OpponentDisconnected { get; set; }

    /// <summary>The match screen was loaded for this table.</summary>
    public bool SceneStarted { get; set; }

    /// <summary>The screen the table plays on.</summary>
    public string SceneName { get; set; } = "GameScene";

    public List<int> BotDiceValues { get; set; } = [];

    public List<float> BotDelays { get; set; } = [];

    public List<string> OpponentIds { get; set; } = ["", "", ""];

    public List<string> OpponentNames { get; set; } = ["", "", ""];

    public List<Texture?> OpponentAvatars { get; set; } = [null, null, null];

    public Texture? OpponentAvatar { get; set; }

    /// <summary>
    /// The device came back to a running match after a restart: the match screen seats the players from the
    /// room's state when it arrives, not from the room as it filled.
    /// </summary>
    public bool Returning { get; set; }

    /// <summary>Clears the per-match part; the choice of table and the profile stay.</summary>
    public void Reset()
    {
        ReadyPlayers = 1;
        SceneStarted = false;
        OpponentIds = ["", "", ""];
        OpponentAvatars = [null, null, null];
        OpponentNames = ["", "", ""];
        PlayersInRoom = 0;
        OpponentDisconnected = false;
        Offline = false;
        FairDice = false;
        Match = null;
        Returning = false;
    }
}
