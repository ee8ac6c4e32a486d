namespace AdServer.Reports.Dashboard;

/// <summary>
/// The grid of a count axis: a step of 1, 2 or 5 times a power of ten (or 2.5 times one from 10 up:
/// 25, 250, ..., never a fraction, since counts are whole), the least that gives at most five
/// intervals, and the least multiple of it at or above the tallest bar, so every grid line reads as
/// a round whole number.
/// </summary>
internal static class AxisTicks
{
    public static (long Step, long Top) For(long tallest)
    {
        if (tallest <= 4)
        {
            return (1, 4);
        }

        for (var power = 1L; ; power *= 10)
        {
            long[] steps = power >= 10 ? [power, 2 * power, power * 5 / 2, 5 * power] : [power, 2 * power, 5 * power];
            foreach (var step in steps)
            {
                if (step * 5 >= tallest)
                {
                    return (step, (tallest + step - 1) / step * step);
                }
            }
        }
    }
}
