using System.Numerics;
using Korvella.Engine.Components;
using Korvella.Engine.Rendering;
using Korvella.Engine.Scene;
using Korvella.Game.Ui;

namespace Korvella.Game.Match;

public static partial class GameSceneScreen
{
    /// <summary>The height the rematch strip takes on the finish card, above its buttons.</summary>
    internal const float RematchStripHeight = 150;

    /// <summary>
    /// The rematch strip of the finish card (hidden until the room offers one) and a mark under the name of each
    /// result row; <see cref="RematchPanel"/> shows in them what the room decided.
    /// </summary>
    private static RematchParts BuildRematchStrip(Node card, float width, Node[] rows, TableController gui)
    {
        var strip = card.Place("Rematch", new Vector2(width / 2, 0), new Vector2(width - 80, 130));
        strip.ShapeChild("Back", strip.Size / 2, strip.Size, ShapeKind.RoundedRectangle, Palette.BackgroundTop, 36);
        var accept = strip.ButtonChild("RematchButton", new Vector2(190, 65), new Vector2(320, 104), "REMATCH",
            Palette.Accent, gui.AcceptRematch, 48);
        var status = strip.LabelChild("Status", new Vector2(590, 65), new Vector2(460, 110), "", 36, Palette.Text,
            FontWeight.Bold, TextAlign.Left);
        status.Wrap = true;
        status.ShrinkToFit = true;
        var marks = new Text[rows.Length];
        for (var i = 0; i < rows.Length; i++)
        {
            var mark = rows[i].LabelChild("WantsRematch", new Vector2(530, 145), new Vector2(480, 40), "WANTS A REMATCH",
                28, Palette.Green, FontWeight.Black, TextAlign.Left);
            mark.Node.SetActive(false);
            marks[i] = mark;
        }

        strip.SetActive(false);
        return new RematchParts(strip, accept, status, marks);
    }
}
