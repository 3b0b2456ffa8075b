namespace Tumbleton.Engine;

/// <summary>Maps frames written to the device onto the output timeline, which jumps ahead when the mix skips a stall.</summary>
internal sealed class TimelineMap
{
    private readonly long[] at = new long[16];
    private readonly long[] offset = new long[16];
    private int count;

    /// <summary>From frame <paramref name="writtenAt"/> of the queue on, the timeline runs <paramref name="timelineMinusWritten"/> ahead.</summary>
    public void Add(long writtenAt, long timelineMinusWritten)
    {
        if (count == at.Length)
        {
            Drop();
        }

        at[count] = writtenAt;
        offset[count] = timelineMinusWritten;
        count++;
    }

    /// <summary>The timeline frame of queue frame <paramref name="played"/>; entries the device has passed are forgotten.</summary>
    public double ToTimeline(double played)
    {
        while (count > 1 && played >= at[1])
        {
            Drop();
        }

        return count > 0 && played >= at[0] ? played + offset[0] : played;
    }

    private void Drop()
    {
        Array.Copy(at, 1, at, 0, count - 1);
        Array.Copy(offset, 1, offset, 0, count - 1);
        count--;
    }
}
