using System.Runtime.CompilerServices;

namespace Corvane.Synth.BinaryContent;

/// <summary>
/// Shared parameter sets for the events a file repeats by the thousand (notes, controllers, bends), so a parse
/// allocates one object per event. A fixed table where a new set replaces an older one of the same bucket:
/// memory stays bounded whatever the input, and sharing is safe because sets never change.
/// </summary>
internal static class SlotCache
{
    private const int Bits = 16;

    private static readonly ParameterSlots?[] table = new ParameterSlots?[1 << Bits];

    /// <summary>A channel event's channel and two data bytes in slots 0 to 2.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static ParameterSlots ChannelAndData(byte channel, byte d1, byte d2) =>
        Bytes(channel | ((ulong)d1 << 8) | ((ulong)d2 << 16) | (7UL << ParameterSlots.ByteFlagsShift));

    /// <summary>A set of bytes only, given as its packed word.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static ParameterSlots Bytes(ulong packed)
    {
        var bucket = Bucket(packed);
        var found = table[bucket];
        if (found is not null && found.Packed == packed)
        {
            return found;
        }

        return table[bucket] = new ParameterSlots(packed, null);
    }

    /// <summary>A pitch bend: the channel in slot 0, the bend value for the two data bytes in slot 1.</summary>
    public static ParameterSlots PitchBend(byte channel, byte low, byte high)
    {
        var raw = (high * 128) + low;
        // the raw value, made non-zero, in the key bits: sets with different bends never match
        var packed = ParameterSlots.ByteWord(0, channel) | ParameterSlots.HolderWord(1) | ((ulong)(raw + 1) << ParameterSlots.KeyShift);
        var bucket = Bucket(packed);
        var found = table[bucket];
        if (found is not null && found.Packed == packed)
        {
            return found;
        }

        return table[bucket] = new ParameterSlots(packed, BoxCache.PitchBend(low, high));
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int Bucket(ulong packed) => (int)((packed * 0x9E3779B97F4A7C15UL) >> (64 - Bits));
}
