using Korvella.Engine.Components;
using Korvella.Engine.Scene;

namespace Korvella.Game.Ui;

/// <summary>What <see cref="Dialog.BuildParts"/> made: the hidden window and the texts a caller may rewrite.</summary>
public sealed record DialogParts(Node Window, Text Title, Text Message);
