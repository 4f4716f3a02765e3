/*
 * Checks Easing.Apply, which turns progress from 0 to 1 into an eased value. Two theories take
 * their cases from the Ease enum itself and pin the end points and the clamping; the other two use
 * written lists, one of known values and one of curves that must not fall. A new Ease member
 * therefore joins the first two by itself but has to be added to the lists by hand.
 */
using Korvella.Engine.Timing;

namespace Korvella.Engine.Tests;

public sealed class EasingTests
{
    public static TheoryData<Ease> AllEases => new(Enum.GetValues<Ease>());

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Ease_starts_at_zero_and_ends_at_one(Ease ease)
    {
        Assert.Equal(0f, Easing.Apply(ease, 0f), 5);
        Assert.Equal(1f, Easing.Apply(ease, 1f), 5);
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Ease_clamps_progress_outside_zero_to_one(Ease ease)
    {
        Assert.Equal(Easing.Apply(ease, 0f), Easing.Apply(ease, -0.5f));
        Assert.Equal(Easing.Apply(ease, 1f), Easing.Apply(ease, 1.5f));
    }

    /// <summary>
    /// The numbers follow from the curves' formulas: InOutQuad at 0.25 is 2 * 0.25 * 0.25 = 0.125,
    /// and its mirror at 0.75 is 1 - 0.125 = 0.875. OutBack and OutElastic pass 1 here, so they
    /// cannot join the list of curves without overshoot.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f, 0.5f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InOutQuad, 0.5f, 0.5f)]
    [InlineData(Ease.InOutQuad, 0.75f, 0.875f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InOutCubic, 0.25f, 0.0625f)]
    [InlineData(Ease.InOutCubic, 0.75f, 0.9375f)]
    [InlineData(Ease.InSine, 0.5f, 0.29289322f)]
    [InlineData(Ease.OutSine, 0.5f, 0.70710677f)]
    [InlineData(Ease.InOutSine, 0.5f, 0.5f)]
    [InlineData(Ease.InExpo, 0.5f, 0.03125f)]
    [InlineData(Ease.OutExpo, 0.5f, 0.96875f)]
    [InlineData(Ease.InOutExpo, 0.25f, 0.015625f)]
    [InlineData(Ease.InOutExpo, 0.5f, 0.5f)]
    [InlineData(Ease.OutBack, 0.5f, 1.0876975f)]
    [InlineData(Ease.OutElastic, 0.5f, 1.015625f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    [InlineData(Ease.OutBounce, 0.25f, 0.47265625f)]
    public void Ease_gives_its_known_value_at_a_mid_point(Ease ease, float t, float expected)
    {
        Assert.Equal(expected, Easing.Apply(ease, t), 4);
    }

    [Theory]
    [InlineData(Ease.Linear)]
    [InlineData(Ease.InQuad)]
    [InlineData(Ease.OutQuad)]
    [InlineData(Ease.InOutQuad)]
    [InlineData(Ease.InCubic)]
    [InlineData(Ease.OutCubic)]
    [InlineData(Ease.InOutCubic)]
    [InlineData(Ease.InSine)]
    [InlineData(Ease.OutSine)]
    [InlineData(Ease.InOutSine)]
    [InlineData(Ease.InExpo)]
    [InlineData(Ease.OutExpo)]
    [InlineData(Ease.InOutExpo)]
    public void Ease_without_overshoot_never_goes_backwards_or_leaves_zero_to_one(Ease ease)
    {
        var last = 0f;
        for (var i = 0; i <= 200; i++)
        {
            var v = Easing.Apply(ease, i / 200f);
            // The previous sample is the lower bound, so a dip between neighbours fails even
            // inside 0 to 1; the 1e-6 leaves room for float rounding.
            Assert.InRange(v, last - 1e-6f, 1f + 1e-6f);
            last = v;
        }
    }
}
