using Korvella.Engine;
using Korvella.Rules;

namespace Korvella.Game.Table;

/// <summary>Where the rematch of the finished match stands on this device.</summary>
public enum RematchStage
{
    /// <summary>None is offered (the match is on, or had fewer than two players here at its end).</summary>
    None,

    /// <summary>The room offers it: the seats may accept, and once one has, the clock runs.</summary>
    Open,

    /// <summary>Every seat accepted: the device goes over to <see cref="RematchOffer.Room"/>.</summary>
    Joining,

    /// <summary>A seat left or the time ran out: off for everyone.</summary>
    Off,
}

/// <summary>
/// The rematch of the match this device just played, as the room decided it: the seats that may accept, those
/// that have, when it lapses (on the app's clock), the room it is played in, or why it is off. The session
/// writes it from the room's events; the finish window shows it, and the menu opens the waiting room of its
/// room. The server decides everything in it: the device only accepts.
/// </summary>
public sealed class RematchOffer
{
    public static RematchOffer Of(App app) => app.Single<RematchOffer>();

    public RematchStage Stage { get; private set; }

    public IReadOnlyList<string> Seats { get; private set; } = [];

    public IReadOnlyList<string> Accepted { get; private set; } = [];

    /// <summary>When it lapses, on the app's clock; null while nobody has accepted.</summary>
    public double? LapsesAt { get; private set; }

    /// <summary>The private room of the rematch once every seat accepted.</summary>
    public string Room { get; private set; } = "";

    /// <summary>How many players the rematch's room waits for.</summary>
    public int Players => Seats.Count;

    /// <summary>The seat whose leaving turned it off; empty when its time ran out or it is not off.</summary>
    public string LeftBy { get; private set; } = "";

    /// <summary>This device sent its accept of the open offer (the room's next count will name it).</summary>
    public bool AcceptSent { get; private set; }

    /// <summary>Counts every change, so a view can tell it has something new to show.</summary>
    public int Version { get; private set; }

    /// <summary>Takes the room's offer (or a later count of it); false for a text that is not one.</summary>
    public bool TakeOffer(string? text, double now)
    {
        if (!RematchState.TryRead(text, out var state) || Stage is RematchStage.Joining)
            return false;
        // A later count of the open offer keeps this device's accept; a new offer starts without it.
        if (Stage != RematchStage.Open)
            AcceptSent = false;
        Stage = RematchStage.Open;
        Seats = state.Seats;
        Accepted = state.Accepted;
        LapsesAt = state.LeftMs > 0 ? now + state.LeftMs / 1000.0 : null;
        LeftBy = "";
        Version++;
        return true;
    }

    /// <summary>Every seat accepted: the rematch's room. Only an open offer of this device's seat goes over.</summary>
    public bool TakeRoom(string? name, string myId)
    {
        if (string.IsNullOrEmpty(name) || Stage != RematchStage.Open || !Seats.Contains(myId))
            return false;
        Stage = RematchStage.Joining;
        Room = name;
        Version++;
        return true;
    }

    /// <summary>The room turned it off; false for a notice that is not one.</summary>
    public bool TakeOff(string? text)
    {
        if (!RematchState.TryReadOff(text, out _, out var who) || Stage != RematchStage.Open)
            return false;
        Stage = RematchStage.Off;
        LeftBy = who;
        LapsesAt = null;
        Version++;
        return true;
    }

    /// <summary>This device's accept went out: it is not offered again while the room counts it.</summary>
    public void NoteAcceptSent()
    {
        if (Stage != RematchStage.Open || AcceptSent)
            return;
        AcceptSent = true;
        Version++;
    }

    /// <summary>Whole seconds left (rounded up), or null while no clock runs.</summary>
    public int? SecondsLeft(double now) =>
        LapsesAt is { } at ? (int)Math.Ceiling(Math.Max(0, at - now)) : null;

    /// <summary>Forgets it: a new table, or the rematch's room reached.</summary>
    public void Clear()
    {
        Stage = RematchStage.None;
        Seats = Accepted = [];
        AcceptSent = false;
        LapsesAt = null;
        Room = LeftBy = "";
        Version++;
    }
}
