using Korvella.Engine.Components;
using Korvella.Engine.Scene;
using Korvella.Game.Audio;

namespace Korvella.Game.Ui;

/// <summary>What <see cref="SoundSwitchBar.Build"/> made: the bar, its switches and the three buttons.</summary>
public sealed record SoundSwitchBarParts(
    Node Bar,
    SoundSwitches Switches,
    Button SoundButton,
    Button MusicButton,
    Button VibrationButton);
