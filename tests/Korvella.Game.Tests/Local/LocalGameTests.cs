/*
 * Plays the rules of the local board game through a headless table: entering, passing the turn,
 * capturing, sharing a cell and reaching the house. A typical test puts pawns on chosen steps with
 * Place, forces a value with Roll, walks a pawn with Move and then reads steps, turn and register.
 * Step 0 means at home and step n stands on MovementBlocks[n - 1], which explains the ones added
 * and taken away throughout. Other tests cover sounds, frame rate, analytics, the opening side and
 * the keyboard.
 */
using Korvella.Game.Local;

namespace Korvella.Game.Tests.Local;

public sealed class LocalGameTests
{
    [Fact]
    public void Six_with_every_pawn_at_home_highlights_all_four_and_the_entering_pawn_rolls_again()
    {
        using var t = new LocalTable(4);
        Assert.Equal("RED", t.Game.PlayerTurn);
        t.Roll(6);
        Assert.Equal(4, t.Highlighted.Count(p => p.Colour == "RED"));
        t.Move(t.Pawn("RED", 2));
        Assert.Equal(1, t.Pawn("RED", 2).Steps);
        Assert.Equal("RED", t.Game.PlayerTurn);
        // The register holds the name of the cell a pawn stands on; step 1 is block 0.
        Assert.Equal(t.Game.Side("RED").MovementBlocks[0].Name, t.Register(t.Pawn("RED", 2)));
        Assert.True(t.AwaitingRoll);
    }

    [Fact]
    public void No_movable_pawn_passes_the_turn_after_the_delay_without_a_tap()
    {
        using var t = new LocalTable(4);
        t.Host.Tap(t.Game.diceRoll);
        // Replaces the tapped roll with a known one. With all pawns at home a three moves nobody,
        // so the turn has to pass by itself.
        t.Game.LoadRoll(3);
        // The two advances bracket the delay: 0.1 before its end red still has the turn, 0.1 after
        // it blue does.
        t.Host.Advance(LocalGameController.MovablePawnsDelay - 0.1);
        Assert.Equal("RED", t.Game.PlayerTurn);
        t.Host.Advance(0.2);
        Assert.Equal("BLUE", t.Game.PlayerTurn);
        Assert.True(t.AwaitingRoll);
        Assert.True(t.Game.Side("BLUE").Frame.ActiveSelf);
        Assert.False(t.Game.Side("RED").Frame.ActiveSelf);
        Assert.Equal(t.Game.Side("BLUE").DiceRollPos.WorldPosition, t.Game.diceRoll.WorldPosition);
    }

    [Fact]
    public void Pawn_three_from_the_house_enters_only_with_a_three_and_earns_another_roll()
    {
        using var t = new LocalTable(2);
        var pawn = t.Pawn("RED", 0);
        var n = t.Game.Side("RED").PathLength;
        t.Place(pawn, n - 3);
        // From n - 3 these would end on n + 1 and n + 2, past the house. Six is no use here,
        // because it would let a pawn at home enter and red would keep the turn.
        foreach (var roll in new[] { 4, 5 })
        {
            t.Roll(roll);
            Assert.DoesNotContain(pawn, t.Highlighted);
            Assert.True(t.Host.RunUntil(() => t.Game.PlayerTurn == "GREEN", 1));
            t.Game.HandTurnTo("RED"); // hand the die back for the next case
        }

        t.Roll(3);
        Assert.Contains(pawn, t.Highlighted);
        t.Move(pawn);
        Assert.Equal(n, pawn.Steps);
        Assert.Equal(1, t.Game.Side("RED").TotalInHouse);
        Assert.Equal("RED", t.Game.PlayerTurn);
        // A pawn in the house has finished, so it no longer takes taps.
        Assert.False(pawn.Button.Enabled);
    }

    [Fact]
    public void Landing_on_opponents_sends_them_all_home_and_gives_another_roll()
    {
        using var t = new LocalTable(4);
        var red = t.Pawn("RED", 0);
        t.Place(red, 13);
        // Red goes from 13 by 3 to step 16, which is block 15.
        var target = t.Game.Side("RED").MovementBlocks[15];
        // The same cell has another step number on blue's path. IndexOf gives -1 for a cell that
        // is not on it, which becomes 0 here and fails the next check instead of leaving blue at
        // home unnoticed.
        var blueSteps = t.Game.Side("BLUE").MovementBlocks.ToList().IndexOf(target) + 1;
        Assert.True(blueSteps > 0, "the target cell is on blue's path");
        t.Place(t.Pawn("BLUE", 0), blueSteps);
        t.Place(t.Pawn("BLUE", 1), blueSteps);
        t.Roll(3);
        t.Move(red);
        Assert.Equal(16, red.Steps);
        Assert.Equal(target.Name, t.Register(red));
        foreach (var blue in new[] { t.Pawn("BLUE", 0), t.Pawn("BLUE", 1) })
        {
            // Being sent home resets everything: steps, register, position and the full size that
            // pawns lose while they share a cell.
            Assert.Equal(0, blue.Steps);
            Assert.Equal("none", t.Register(blue));
            Assert.Equal(blue.Pos, blue.Node.Position);
            Assert.Equal(1f, blue.Node.Scale.X);
        }

        Assert.Equal("RED", t.Game.PlayerTurn);
        Assert.Contains("Capture", t.Host.Backend.Audio!.Played);
    }

    [Fact]
    public void Landing_on_a_star_cell_captures_nobody_and_both_pawns_stay()
    {
        using var t = new LocalTable(4);
        var red = t.Pawn("RED", 0);
        var side = t.Game.Side("RED");
        // Index 0 is skipped because red is placed at step i - 1, which would be negative there.
        var star = side.MovementBlocks.Select((c, i) => (c, i)).First(x => x.i > 0 && x.c.Name == LocalGameController.Star);
        t.Place(red, star.i - 1);
        var blue = t.Pawn("BLUE", 0);
        t.Place(blue, t.Game.Side("BLUE").MovementBlocks.ToList().IndexOf(star.c) + 1);
        // Two steps from i - 1 lead to step i + 1, the star's own: a star at index 8 is reached
        // from step 7 on step 9.
        t.Roll(2);
        t.Move(red);
        Assert.Equal("Star", t.Register(red));
        Assert.NotEqual(0, blue.Steps);
        // Without a six, a capture or a pawn reaching the house there is no extra roll, so the
        // turn moves on.
        Assert.Equal("BLUE", t.Game.PlayerTurn);
    }

    [Fact]
    public void Same_colour_pawns_on_one_cell_shrink_and_stand_side_by_side_and_are_never_captured()
    {
        using var t = new LocalTable(4);
        var resting = t.Pawn("RED", 0);
        var mover = t.Pawn("RED", 1);
        t.Place(resting, 5);
        // Taken while the pawn is alone, so this is the cell's centre, against which the pair is
        // measured later.
        var restingAt = resting.Node.Position;
        t.Place(mover, 3);
        t.Roll(2);
        t.Move(mover);
        Assert.Equal(5, resting.Steps);
        Assert.Equal(5, mover.Steps);
        Assert.InRange(resting.Node.Scale.X, 0.5f, 0.8f);
        Assert.Equal(resting.Node.Scale.X, mover.Node.Scale.X, 3);
        // Side by side on one row: the one that was there first on the left, the newcomer on the right.
        Assert.Equal(resting.Node.Position.Y, mover.Node.Position.Y, 2);
        Assert.True(mover.Node.Position.X - resting.Node.Position.X > 10, "the pair stands apart");
        // The pair is spread evenly, so the middle between both pawns is still the centre of the
        // cell.
        Assert.Equal(restingAt.X, (resting.Node.Position.X + mover.Node.Position.X) / 2, 2);

        // Moving on restores both and puts the resting pawn back on the cell's centre.
        t.Game.HandTurnTo("RED");
        // The two rolled before gave no extra roll, hence the turn is handed back to red first. A
        // one takes the mover from 5 to 6 and leaves the other pawn alone.
        t.Roll(1);
        t.Move(mover);
        Assert.Equal(1f, resting.Node.Scale.X, 3);
        Assert.Equal(restingAt.X, resting.Node.Position.X, 2);
    }

    [Fact]
    public void Passing_a_safe_house_cell_rings_the_bell_even_without_stopping()
    {
        using var t = new LocalTable(2);
        var pawn = t.Pawn("RED", 0);
        var n = t.Game.Side("RED").PathLength;
        t.Place(pawn, n - 7);
        // The pawn crosses n - 6, n - 5 and n - 4 and stops on n - 3, short of the house.
        t.Roll(4);
        t.Move(pawn);
        Assert.Contains("SafeHouse", t.Host.Backend.Audio!.Played);
    }

    [Fact]
    public void Registry_sources_play_silently()
    {
        using var t = new LocalTable(4);
        var sources = t.Host.App.Run(() => new[]
        {
            LocalSounds.ButtonAudioSource, LocalSounds.DismissalAudioSource,
            LocalSounds.DiceAudioSource, LocalSounds.WinAudioSource,
            LocalSounds.SafeHouseAudioSource, LocalSounds.PlayerAudioSource,
        });
        Assert.All(sources, s => Assert.Equal(0f, s!.Volume));
    }

    [Fact]
    public void Game_screen_caps_the_frame_rate_at_thirty_with_vsync_and_reports_entering()
    {
        using var t = new LocalTable(3);
        Assert.Equal(30, t.Host.Backend.FrameRate);
        Assert.Equal(1, t.Host.Backend.VSyncCount);
        // The log has to be flushed before the file is read, or the event might not be in it yet.
        GameServices.Of(t.Host.App).Analytics.Service.Log.Flush();
        var events = File.ReadAllLines(Path.Combine(t.Host.App.Paths.DataDir, "analytics.jsonl"));
        var entered = Assert.Single(events);
        Assert.Contains("\"Local_Player_entered\"", entered);
        // This is the float 0.4 widened to a double, so the text changes if the value is ever held
        // as a double from the start.
        Assert.Contains("\"Player_entered_localy\":0.4000000059604645", entered);
    }

    [Fact]
    public void Three_players_hide_green_and_open_with_yellow()
    {
        using var t = new LocalTable(3);
        Assert.Equal("YELLOW", t.Game.PlayerTurn);
        // Green still exists as a side with three players; its pawns are only switched off.
        Assert.All(t.Game.Side("GREEN").Pawns, p => Assert.False(p.Node.ActiveSelf));
        Assert.True(t.Game.Side("YELLOW").Frame.ActiveSelf);
        Assert.Equal(t.Game.Side("YELLOW").DiceRollPos.WorldPosition, t.Game.diceRoll.WorldPosition);
    }

    [Fact]
    public void Keyboard_space_rolls_and_digit_moves_the_highlighted_pawn()
    {
        using var t = new LocalTable(4);
        t.Host.PressKey(Korvella.Engine.Input.Key.Space);
        Assert.False(t.Game.DiceRollButton.Interactable);
        // The locked button has shown that space rolled; the random result is now replaced by a
        // six so that a pawn can enter.
        t.Game.LoadRoll(6);
        t.Host.Advance(1);
        // Keys count from 1 and pawns from 0, so D3 moves pawn 2.
        t.Host.PressKey(Korvella.Engine.Input.Key.D3);
        Assert.True(t.Host.RunUntil(() => !t.Game.IsMoving, 5));
        Assert.Equal(1, t.Pawn("RED", 2).Steps);
    }

    [Fact]
    public void Escape_opens_the_leave_dialog_and_a_second_escape_closes_it()
    {
        using var t = new LocalTable(4);
        t.Host.PressKey(Korvella.Engine.Input.Key.Escape);
        Assert.True(t.Game.ConfirmScreen.ActiveSelf);
        t.Host.PressKey(Korvella.Engine.Input.Key.Escape);
        Assert.False(t.Game.ConfirmScreen.ActiveSelf);
    }
}
