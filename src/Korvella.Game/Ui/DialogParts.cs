using Korvella.Engine.Components;
using Korvella.Engine.Scene;

namespace Korvella.Game.Ui;

/// <summary>
/// What <see cref="Dialog.BuildParts"/> made: the hidden window, the card a caller may add to, the texts it may
/// rewrite, and one button per choice in the order the choices were given.
/// </summary>
public sealed record DialogParts(Node Window, Node Card, Text Title, Text Message, IReadOnlyList<ButtonParts> Choices);
