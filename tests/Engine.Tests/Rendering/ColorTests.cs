using Engine.Core;

namespace Engine.Tests.Rendering;

public sealed class ColorTests
{
    [Theory]
    // One channel off by d: equal while d * d stays below 9.9999994e-11.
    [InlineData(9.99e-6f, 0f, true)]
    [InlineData(1.001e-5f, 0f, false)]
    // Two channels off: the squares add up.
    [InlineData(7.0e-6f, 7.0e-6f, true)]
    [InlineData(7.1e-6f, 7.1e-6f, false)]
    [InlineData(0f, 0f, true)]
    [InlineData(1f / 255f, 0f, false)]
    public void Colours_are_equal_while_the_sum_of_squared_differences_stays_below_the_threshold(float dr, float dg, bool equal)
    {
        var a = new Color(0.25f, 0.5f, 0f, 1f);
        var b = new Color(0.25f + dr, 0.5f + dg, 0f, 1f);
        var nearZero = new Color(dr, dg, 0f, 0f);

        Assert.Equal(equal, Color.Clear == nearZero);
        Assert.Equal(!equal, Color.Clear != nearZero);
        Assert.Equal(equal, Color.Clear.Equals((object)nearZero));
        if (dr >= 1e-4f)
            Assert.NotEqual(a, b); // differences far above float rounding show up anywhere in the range
        Assert.Equal(a, new Color(0.25f, 0.5f, 0f, 1f));
    }

    [Fact]
    public void Colours_that_went_through_float_arithmetic_still_equal_their_literal()
    {
        var lerped = Color.Lerp(Color.Black, Color.White, 0.1f);
        var summed = new Color(0.1f + 0.2f, 0.3f, 0.3f);
        Assert.Equal(new Color(0.1f, 0.1f, 0.1f, 1f), lerped);
        Assert.Equal(new Color(0.3f, 0.3f, 0.3f), summed);
        Assert.Equal(Color.FromBytes(255, 0, 0), Color.Red);
        Assert.Equal(Color.Red.GetHashCode(), Color.FromBytes(255, 0, 0).GetHashCode());
    }
}
