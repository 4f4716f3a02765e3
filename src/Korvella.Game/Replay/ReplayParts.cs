using Korvella.Engine.Components;
using Korvella.Engine.Rendering;
using Korvella.Game.Match;
using Korvella.Game.Ui;

namespace Korvella.Game.Replay;

/// <summary>What the replay screen's builder made, for its controller.</summary>
public sealed record ReplayParts(ReplayBoardParts Board, Text Turn, Text Action, Text Notice, IReadOnlyList<Text> SeatLabels,
    ButtonParts Play, ButtonParts Speed, Button StepBack, Button StepForward, Button Back, Button Export);
