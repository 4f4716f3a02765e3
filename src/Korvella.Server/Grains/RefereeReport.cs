namespace Korvella.Server.Grains;

/// <summary>What a room's referee holds: a match or not, its refusals and timed-out seats, its state as JSON.</summary>
[GenerateSerializer, Immutable]
public sealed record RefereeReport(
    [property: Id(0)] bool Refereed,
    [property: Id(1)] int Refusals,
    [property: Id(2)] int TimedOut,
    [property: Id(3)] string? State);
