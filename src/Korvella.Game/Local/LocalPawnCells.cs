using Korvella.Engine;
using Korvella.Engine.Components;
using Korvella.Engine.Scene;

namespace Korvella.Game.Local;

/// <summary>
/// The overlap script of a local pawn. It records the name of every board cell the pawn enters (the
/// cell-name register the controller reads for captures) and rings the safe-house bell. Pawns that
/// share a cell are stood side by side by <see cref="SharedCellLayout"/>.
/// </summary>
public sealed class LocalPawnCells : Component
{
    public const string CellTag = "blocks";
    public const string NoCell = "none";

    // Class-wide: the registers outlive the screen, but each app has its own.
    private static readonly AppLocal<Dictionary<string, string>> Registers = new(() => new Dictionary<string, string>());

    /// <summary>The register's key: the pawn's name, "RED PLAYER I" and so on.</summary>
    public required string PawnName { get; init; }

    /// <summary>The colour tag of this pawn's node.</summary>
    public required string ColourTag { get; init; }

    /// <summary>The last cell the named pawn entered, or "none" at its starting spot.</summary>
    public static string ColName(string pawnName) => Registers.Value.GetValueOrDefault(pawnName, NoCell);

    public static void SetColName(string pawnName, string cellName) => Registers.Value[pawnName] = cellName;

    protected override void Awake() => SetColName(PawnName, NoCell);

    protected override void OnTriggerEnter(TriggerArea other)
    {
        var o = other.Node;
        if (o.Tag != CellTag)
            return;
        SetColName(PawnName, o.Name);
        if (o.Name.Contains("Safe House", StringComparison.Ordinal))
            LocalSounds.SafeHouseAudioSource?.Play();
    }
}
