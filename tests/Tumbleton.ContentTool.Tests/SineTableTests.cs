/*
 * Checks that DetMath.TableSin takes its phase in turns, so 0.25 gives the peak of the sine, and
 * that phases at the table's end, outside one turn or NaN still give a value from -1 to 1.
 */
using Tumbleton.Synth;

namespace Tumbleton.ContentTool.Tests;

public class SineTableTests
{
    [Theory]
    [InlineData(0.99999994f)] // rounds to the end of the table in single precision
    [InlineData(1f)]
    [InlineData(-0.25f)]
    [InlineData(3.75f)]
    [InlineData(float.NaN)]
    public void Phases_at_or_outside_the_table_ends_stay_in_range(float phase)
    {
        var s = DetMath.TableSin(phase);
        Assert.InRange(s, -1f, 1f);
    }

    [Fact]
    public void A_phase_inside_a_turn_reads_the_sine()
    {
        Assert.Equal(1f, DetMath.TableSin(0.25f), 3);
        Assert.Equal(-1f, DetMath.TableSin(-0.25f), 3);
    }
}
