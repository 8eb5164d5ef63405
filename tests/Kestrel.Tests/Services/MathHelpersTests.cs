/*
 * Tests the rescaling and random-pick helpers, and the message and trace that CatchedException
 * builds around another exception. The random test seeds SharedRandom so its picks repeat from run
 * to run, and the logging test hooks a sink into the global Log and removes it afterwards.
 */
using Engine;

namespace Kestrel.Tests.Services;

public class MathHelpersTests
{
    /// <summary>
    /// With 15 in 0..10, the input is first held to 10 and so maps to 200, the top of 100..200. In
    /// the last case 0.25 of the way to 0.45 is 0.1125.
    /// </summary>
    [Theory]
    [InlineData(5f, 0f, 10f, 0f, 1f, 0.5f)]
    [InlineData(-3f, 0f, 10f, 0f, 1f, 0f)]
    [InlineData(15f, 0f, 10f, 100f, 200f, 200f)]
    [InlineData(0.25f, 0f, 1f, 0f, 0.45f, 0.1125f)]
    public void Rescaling_clamps_to_the_input_range_and_maps_linearly(float value, float minIn, float maxIn, float minOut, float maxOut, float expected) =>
        Assert.Equal(expected, MathHelpers.RescaleValue(value, minIn, maxIn, minOut, maxOut), 5);

    [Fact]
    public void Random_elements_are_distinct_below_the_length_and_cover_everything_above_it()
    {
        SharedRandom.InitState(12345);
        var source = new[] { "a", "b", "c" };
        for (var run = 0; run < 50; run++)
        {
            var two = MathHelpers.GetRandomElementsFromArray(source, 2)!;
            Assert.Equal(2, two.Distinct().Count());
            var five = MathHelpers.GetRandomElementsFromArray(source, 5)!;
            Assert.Equal(5, five.Length);
            // Order sorts the picks, which works because the source is already in alphabetical
            // order.
            Assert.Equal(source, five.Distinct().Order());
            // The first three of five are all different, so repeats begin only after the source
            // has been used up once.
            Assert.Equal(3, five.Take(3).Distinct().Count());
        }
    }

    [Fact]
    public void An_empty_source_logs_and_yields_null_and_caught_exceptions_keep_their_trace()
    {
        var sink = new CapturingLogSink();
        Log.AddSink(sink);
        try
        {
            Assert.Null(MathHelpers.GetRandomElementsFromArray(Array.Empty<int>(), 2));
            Assert.True(sink.Contains(LogLevel.Error, "GetRandomElementsFromArray: fromArray should not be null or empty!"));
        }
        finally
        {
            Log.RemoveSink(sink);
        }
        Exception inner;
        try
        {
            // Really thrown, since an exception has no stack trace until then and the check below
            // needs one.
            throw new FormatException("bad value");
        }
        catch (FormatException e)
        {
            inner = e;
        }
        var wrapped = new CatchedException("AudioController.Play", inner);
        Assert.Equal("AudioController.Play FormatException - bad value", wrapped.Message);
        Assert.Equal(inner.StackTrace + "\n^^^", wrapped.StackTrace);
        Assert.Same(inner.Data, wrapped.Data);
    }
}
