using Korvella.Engine.Components;
using Korvella.Game.Audio;
using Korvella.Game.Local;

namespace Korvella.Game.Tests.Local;

/// <summary>What the line under the board says while a roll plays out, and the cue a capture gets.</summary>
public sealed class TurnHintTests
{
    private static string Hint(LocalTable t) => t.Host.App.Find("TurnHint")!.RequireComponent<Text>().Content;

    /// <summary>Red rolls <paramref name="roll"/> from the start (only a six moves) and the hint is read a while later.</summary>
    [Theory]
    [InlineData(6, 0.2, "Player-1: rolling...")]
    [InlineData(3, 0.3, "Player-1: rolling...")]
    [InlineData(6, 0.65, "Player-1: rolled 6")]
    [InlineData(6, 1.0, "Player-1: pick a glowing pawn (1-4)")]
    [InlineData(3, 0.65, "Player-1: rolled 3, no move")]
    [InlineData(3, 1.2, "Player-1: rolled 3, no move")]
    [InlineData(3, 3.5, "Player-2: tap the die or press Space")]
    public void Hint_shows_the_roll_once_the_die_settles_and_says_when_there_is_no_move(
        int roll, double after, string hint)
    {
        using var t = new LocalTable(4);
        Assert.Equal("Player-1: tap the die or press Space", Hint(t));
        t.Host.Tap(t.Game.diceRoll);
        ShowRoll(t, roll);
        t.Host.Advance(after);
        Assert.Equal(hint, Hint(t));
    }

    [Fact]
    public void A_roll_during_the_no_move_word_takes_the_line_over()
    {
        using var t = new LocalTable(4);
        t.Host.Tap(t.Game.diceRoll);
        ShowRoll(t, 2);
        t.Host.Advance(LocalGameController.MovablePawnsDelay + 0.1);
        Assert.Equal("BLUE", t.Game.PlayerTurn);
        t.Host.Tap(t.Game.diceRoll);
        ShowRoll(t, 6);
        t.Host.Advance(0.1);
        Assert.Equal("Player-2: rolling...", Hint(t));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_capture_flashes_its_cue_on_the_cell_and_sounds_only_with_sound_effects_on(bool sound)
    {
        using var t = new LocalTable(4);
        SoundHolder.Of(t.Host.App).SetSoundOn(sound);
        var red = t.Pawn("RED", 0);
        t.Place(red, 13);
        var target = t.Game.Side("RED").MovementBlocks[15];
        t.Place(t.Pawn("BLUE", 0), t.Game.Side("BLUE").MovementBlocks.ToList().IndexOf(target) + 1);
        var cue = t.Host.App.Find("CaptureCue")!;
        Assert.False(cue.ActiveSelf);
        var played = t.Host.Backend.Audio!.Played;
        played.Clear();

        t.Roll(3);
        t.Move(red);
        Assert.Equal(0, t.Pawn("BLUE", 0).Steps);
        Assert.True(cue.ActiveInHierarchy);
        Assert.True(System.Numerics.Vector2.Distance(target.WorldCenter, cue.WorldCenter) < 1f);
        // The registry's dismissal sound plays silently either way; the cue's own sound is the audible one.
        Assert.Contains("Capture", played);
        Assert.Equal(sound, played.Contains("CaptureKnock"));
        t.Host.Advance(1.5);
        Assert.False(cue.ActiveSelf);
    }

    [Fact]
    public void A_move_without_a_capture_shows_no_cue()
    {
        using var t = new LocalTable(4);
        var red = t.Pawn("RED", 0);
        t.Place(red, 13);
        t.Roll(3);
        t.Move(red);
        Assert.False(t.Host.App.Find("CaptureCue")!.ActiveSelf);
        Assert.DoesNotContain("CaptureKnock", t.Host.Backend.Audio!.Played);
    }

    // Forces the roll's value and shows its face, as if the die had drawn it.
    private static void ShowRoll(LocalTable t, int value)
    {
        t.Game.LoadRoll(value);
        for (var i = 0; i < t.Game.DiceFaces.Count; i++)
            t.Game.DiceFaces[i].SetActive(i == value - 1);
    }
}
