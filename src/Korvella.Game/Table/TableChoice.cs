using Korvella.Engine;
using Korvella.Rules;

namespace Korvella.Game.Table;

/// <summary>
/// What the player chose on the menu for the next table: its kind, rules, entry fee and seats, and the
/// private room's code. It outlives a match; the menu writes it and the lobby and the table read it.
/// </summary>
public sealed class TableChoice
{
    /// <summary>The running app's choice.</summary>
    public static TableChoice Current => Of(App.RequireCurrent);

    public static TableChoice Of(App app) => app.Single<TableChoice>();

    public MyGameMode Mode { get; set; } = MyGameMode.Classic;

    public MyGameType Type { get; set; } = MyGameType.TwoPlayer;

    /// <summary>The entry fee of the chosen table, in coins.</summary>
    public int Fee { get; set; } = 15000000;

    /// <summary>The seats of the table chosen on the table page.</summary>
    public int Seats { get; set; }

    /// <summary>The table page was opened to challenge a friend.</summary>
    public bool ForFriend { get; set; }

    /// <summary>The code of the private room this player created or joins.</summary>
    public string PrivateRoomCode { get; set; } = "";

    /// <summary>The private room is joined by its code (not created by this player).</summary>
    public bool JoinedByCode { get; set; }
}
