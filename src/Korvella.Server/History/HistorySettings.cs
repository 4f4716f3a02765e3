namespace Korvella.Server.History;

/// <summary>How long the server keeps played matches, bound from "Korvella:History".</summary>
public sealed class HistorySettings
{
    /// <summary>Days a match's record and replay are kept after it ended; the sweep deletes them a day later.</summary>
    public int KeepDays { get; set; } = 90;

    /// <summary>The most matches one page of a player's history holds.</summary>
    public int MaxPageSize { get; set; } = 50;
}
