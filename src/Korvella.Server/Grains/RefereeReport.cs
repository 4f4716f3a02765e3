namespace Korvella.Server.Grains;

/// <summary>What a room's referee holds: whether a match runs, its refusals and seats timed out, its state as JSON.</summary>
[GenerateSerializer, Immutable]
public sealed record RefereeReport(
    [property: Id(0)] bool Refereed,
    [property: Id(1)] int Refusals,
    [property: Id(2)] int TimedOut,
    [property: Id(3)] string? State);
