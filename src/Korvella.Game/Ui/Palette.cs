/*
 * Holds the shared colours as read-only values that the UI builders use directly, some with a
 * lower alpha. ForName takes an upper-case colour name, not a corner number, and matches it
 * exactly: "RED" gives Red, while "red" or an unknown name gives a neutral grey instead of
 * failing.
 */
using Korvella.Engine.Rendering;

namespace Korvella.Game.Ui;

/// <summary>The game's colours, in one place so every screen reads as one game.</summary>
public static class Palette
{
    /// <summary>
    /// Besides being a ForName result, this tints the single pip of a die showing 1 and the QUIT
    /// button, so a change here shows in those places too.
    /// </summary>
    public static readonly Color Red = Color.Hex("#E53935");
    public static readonly Color Green = Color.Hex("#2EA043");
    public static readonly Color Blue = Color.Hex("#1E88E5");
    public static readonly Color Yellow = Color.Hex("#F9C21A");

    public static readonly Color BackgroundTop = Color.Hex("#2B1E5C");
    public static readonly Color BackgroundBottom = Color.Hex("#120C2C");
    public static readonly Color Board = Color.Hex("#FFF9EC");
    public static readonly Color BoardEdge = Color.Hex("#D9CBAE");
    public static readonly Color CellLine = Color.Hex("#D8CDB6");
    public static readonly Color Panel = Color.Hex("#3A2C78");
    public static readonly Color PanelLight = Color.Hex("#5440A6");
    public static readonly Color Accent = Color.Hex("#FFB020");
    public static readonly Color Text = Color.Hex("#FFFFFF");
    public static readonly Color TextDark = Color.Hex("#2A2340");
    public static readonly Color Highlight = Color.Hex("#FFF36B");

    /// <summary>The colour of a corner of the board: 0 top-left, 1 top-right, 2 bottom-right, 3 bottom-left.</summary>
    public static Color ForName(string colour) => colour switch
    {
        "RED" => Red,
        "GREEN" => Green,
        "BLUE" => Blue,
        "YELLOW" => Yellow,
        _ => Color.Hex("#9E9E9E"),
    };
}
