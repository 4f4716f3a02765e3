using Korvella.Engine.Input;

namespace Korvella.Game.Tests.Local;

/// <summary>The back key, the pawn keys and taps on the board as a player uses them.</summary>
public sealed class LocalBoardInputTests
{
    public enum Open { Nothing, Leave, GameOver, Both }

    [Theory]
    [InlineData(Open.Nothing, true, false)]
    [InlineData(Open.Leave, false, false)]
    [InlineData(Open.GameOver, false, false)]
    [InlineData(Open.Both, true, false)]
    public void Escape_acts_on_the_top_most_dialog_only(Open open, bool leaveAfter, bool gameOverAfter)
    {
        using var t = new LocalTable(4);
        if (open is Open.Leave or Open.Both)
            t.Host.App.Run(t.Game.ExitMethod);
        if (open is Open.GameOver or Open.Both)
            t.Host.App.Run(t.Game.GameCompletedRoutine);
        t.Host.Step();

        t.Host.PressKey(Key.Escape);
        Assert.Equal(leaveAfter, t.Game.confirmScreen.ActiveSelf);
        Assert.Equal(gameOverAfter, t.Game.gameCompletedScreen.ActiveSelf);
    }
}
