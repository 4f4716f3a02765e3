namespace Korvella.Rules;

/// <summary>Session event codes exchanged through the room.</summary>
public enum SessionEventCode : byte
{
    /// <summary>
    /// The player holding the turn gives an away seat whose device came back (the room's SeatBack) its seat
    /// again: the seat's account id. Only the seat holding the turn sends it, so it takes one place among that
    /// turn's events on every device and on the referee.
    /// </summary>
    ReturnSeat = 170,

    /// <summary>
    /// A player of the finished match wants a rematch (no content): the room counts it, and tells everyone
    /// with <see cref="RematchOffer"/>.
    /// </summary>
    AcceptRematch = 160,

    BeginPrivateGame = 171,
    NextPlayerTurn = 172,
    StartWithBots = 173,
    StartGame = 174,
    SendChatMessage = 175,
    SendChatEmojiMessage = 176,
    AddFriend = 177,
    FinishedGame = 178,
    ReadyToPlay = 179,

    // Sent by the server itself (member number 0), never by a device.

    /// <summary>A fair-dice table's commitment to its secret (hexadecimal text), at the start of the match.</summary>
    DiceSeal = 180,

    /// <summary>The fair-dice secret (hexadecimal text), once the match is over.</summary>
    DiceReveal = 181,

    /// <summary>The whole match state (JSON text), to a device that came back after a drop.</summary>
    MatchResume = 182,

    /// <summary>
    /// The turn clock (<see cref="TurnClockReading"/> text): how long the seat whose turn it is has left, as of
    /// the server's time of sending; sent whenever the referee's deadline changes, and to a member that rejoins.
    /// </summary>
    TurnClock = 183,

    /// <summary>
    /// A seat's device dropped mid-match and its seat waits for it: the account id and the whole seconds
    /// of grace left (<see cref="AwaySeat"/>), to every other member.
    /// </summary>
    SeatAway = 184,

    /// <summary>The away seat's device came back: its account id (and 0 seconds), to every other member.</summary>
    SeatBack = 185,

    /// <summary>
    /// The rematch of the finished match (<see cref="RematchState"/> text): its seats, who accepted and the
    /// milliseconds left; at the match's end and after every accept.
    /// </summary>
    RematchOffer = 190,

    /// <summary>Every seat accepted: the name of the private room the room made for the rematch.</summary>
    RematchRoom = 191,

    /// <summary>The rematch is off for everyone (<see cref="RematchState"/> reason text).</summary>
    RematchOff = 192,

    /// <summary>
    /// To a watcher of a friend's table: how the match started, as a <see cref="Match.MatchReplay"/> text with no
    /// events; the match's finished turns follow in <see cref="WatchedTurns"/>.
    /// </summary>
    WatchStart = 193,

    /// <summary>
    /// To a watcher: further events of the match, as replay event tokens separated by spaces, sent once the turns
    /// they belong to are over (the watcher stays one turn behind the table).
    /// </summary>
    WatchedTurns = 194,

    /// <summary>To every member of a running match: how many watch the table now (an integer).</summary>
    WatcherCount = 195,
}
