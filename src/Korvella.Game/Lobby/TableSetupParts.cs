using Korvella.Engine.Components;
using Korvella.Engine.Scene;

namespace Korvella.Game.Lobby;

/// <summary>
/// The configuration screen as built: its title, the mode buttons with the line that tells the chosen mode, the
/// entry-fee stepper with its prize line, the start button's caption and the way to join a private room by code.
/// </summary>
public sealed record TableSetupParts
{
    public required Text Title { get; init; }

    /// <summary>One toggle per game mode, in the order of <see cref="TableSetupController.Modes"/>; one is lit.</summary>
    public required ToggleGroup ModeButtons { get; init; }

    /// <summary>The line under the mode buttons that says what the chosen mode plays like.</summary>
    public required Text ModeLine { get; init; }

    /// <summary>The fee the stepper stands at.</summary>
    public required Text FeeText { get; init; }

    public required Button MinusButton { get; init; }
    public required Button PlusButton { get; init; }

    /// <summary>The prize line under the stepper: what first place wins at this fee.</summary>
    public required Text PrizeText { get; init; }

    /// <summary>The start button's caption: PLAY, or CREATE ROOM for a private room.</summary>
    public required Text StartCaption { get; init; }

    /// <summary>The join-by-code button, shown for a private room only.</summary>
    public required Node JoinByCodeButton { get; init; }
}
