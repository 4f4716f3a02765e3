namespace Korvella.Game.Ui;

/// <summary>
/// Where <see cref="SoundSwitchBar.Build"/> puts the three buttons in their bar: centres from
/// <paramref name="FirstX"/> every <paramref name="Spacing"/> on the line <paramref name="Y"/>, each a disc of
/// <paramref name="Disc"/>; a drop shadow under the discs, and captions on the line <paramref name="CaptionY"/>
/// when given.
/// </summary>
public sealed record SoundSwitchBarLayout(
    float FirstX,
    float Spacing,
    float Y,
    float Disc,
    bool Shadow = false,
    float? CaptionY = null);
