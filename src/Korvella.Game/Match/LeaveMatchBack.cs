using Korvella.Game.Ui;

namespace Korvella.Game.Match;

/// <summary>On the back key at the online table: the leave dialog, unless a window above the board is open.</summary>
public sealed class LeaveMatchBack : BackKeyHandler
{
    public required LeaveMatchPrompt Prompt { get; init; }

    protected override bool IsCovered => Prompt.IsOpen || base.IsCovered;

    protected override void OnBack() => Prompt.AskToLeaveTable();
}
