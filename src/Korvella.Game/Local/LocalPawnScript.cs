using System.Numerics;
using Korvella.Engine;
using Korvella.Engine.Components;
using Korvella.Engine.Scene;

namespace Korvella.Game.Local;

/// <summary>
/// The overlap script of a local pawn. It records the name of every board cell the pawn enters (the
/// cell-name register the controller reads for captures), rings the safe-house bell, and sets two
/// pawns of one colour that share a cell side by side.
/// </summary>
public sealed class LocalPawnScript : Component
{
    public const string CellTag = "blocks";
    public const string NoCell = "none";
    public const float SharedScale = 0.8f;
    public const float SharedShift = 15f;

    // Class-wide: the registers outlive the screen, but each app has its own.
    private static readonly AppLocal<Dictionary<string, string>> Registers = new(() => new Dictionary<string, string>());

    /// <summary>The register's key: the pawn's name, "RED PLAYER I" and so on.</summary>
    public required string PawnName { get; init; }

    /// <summary>The colour tag of this pawn's node.</summary>
    public required string ColourTag { get; init; }

    /// <summary>The pawn stands aside (+15) for another pawn of its colour on its cell.</summary>
    public bool Shifted { get; private set; }

    /// <summary>The frame in which the pawn's last move ended; of two pawns meeting, the earlier one steps aside.</summary>
    public long ArrivedFrame { get; set; }

    /// <summary>The last cell the named pawn entered, or "none" at its starting spot.</summary>
    public static string ColName(string pawnName) => Registers.Value.GetValueOrDefault(pawnName, NoCell);

    public static void SetColName(string pawnName, string cellName) => Registers.Value[pawnName] = cellName;

    protected override void Awake() => SetColName(PawnName, NoCell);

    protected override void OnTriggerEnter(TriggerArea other)
    {
        var o = other.Node;
        if (o.Tag == CellTag)
        {
            SetColName(PawnName, o.Name);
            if (o.Name.Contains("Safe House", StringComparison.Ordinal))
                SoundManagerScript.safeHouseAudioSource?.Play();
        }
        else if (o.Tag == ColourTag)
        {
            o.Scale = new Vector2(SharedScale);
            Node.Scale = new Vector2(SharedScale);
            // The pawn that was there first steps aside; a pawn on its way follows its path.
            if (o.GetComponent<LocalPawnScript>() is { Shifted: false } resting && StandsOnCell(o)
                && !App.Tweens.IsTweening(o) && (App.Tweens.IsTweening(Node) || ArrivedFrame > resting.ArrivedFrame))
            {
                resting.Shifted = true;
                o.Position += new Vector2(SharedShift, 0);
            }
        }
    }

    protected override void OnTriggerExit(TriggerArea other)
    {
        var o = other.Node;
        if (o.Tag != ColourTag)
            return;
        o.Scale = Vector2.One;
        Node.Scale = Vector2.One;
        if (o.GetComponent<LocalPawnScript>() is { Shifted: true } shifted)
        {
            shifted.Shifted = false;
            if (StandsOnCell(o))
                o.Position -= new Vector2(SharedShift, 0);
        }
    }

    // A pawn at its starting spot (sent back by a capture, or passed on the way out) keeps its spot:
    // only pawns that share a board cell stand side by side.
    private static bool StandsOnCell(Node pawn) =>
        pawn.GetComponent<LocalPawnScript>() is not { } script || ColName(script.PawnName) != NoCell;
}
