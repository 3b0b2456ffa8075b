namespace Corvane.Synth.BinaryContent;

/// <summary>
/// The contents of an event's five parameter slots, never changed once made: a write makes a new one, so
/// events may share it. Bytes are packed into one word; at most one other value is held beside them, more
/// spill into an array of all five.
/// </summary>
internal sealed class ParameterSlots
{
    internal const int Count = 5;
    internal const int ByteFlagsShift = 40;
    internal const int HolderShift = 45;
    internal const ulong HolderMask = 7UL << HolderShift;

    // holder 0: no other value; 1 to 5: the slot (plus one) that Other holds; 7: Other is an object?[5]
    private const int Spilled = 7;

    // low 40 bits: one byte per slot; bits 40 to 44: which slots hold a byte; bits 45 to 47: the holder
    internal readonly ulong Packed;
    private readonly object? other;

    internal ParameterSlots(ulong packed, object? other)
    {
        Packed = packed;
        this.other = other;
    }

    private int Holder => (int)((Packed & HolderMask) >> HolderShift);

    /// <summary>The word of a set whose only values are bytes: the values, and the flags of the slots they fill.</summary>
    internal static ulong ByteWord(int firstSlot, byte value) => ((ulong)value << (8 * firstSlot)) | (1UL << (ByteFlagsShift + firstSlot));

    /// <summary>The word of a set whose slot <paramref name="slot"/> holds the one value that is not a byte.</summary>
    internal static ulong HolderWord(int slot) => (ulong)(slot + 1) << HolderShift;

    /// <summary>A copy of the values an event holds inline, for a write to start from.</summary>
    public static ParameterSlots? FromInline(BinaryContentEvent owner)
    {
        ParameterSlots? slots = null;
        for (var i = 0; i < Count; i++)
        {
            if (owner.InlineSlot(i) is { } value)
            {
                slots = With(slots, i, value);
            }
        }

        return slots;
    }

    public object? Get(int index)
    {
        if ((Packed & (1UL << (ByteFlagsShift + index))) != 0)
        {
            return BoxCache.Byte((byte)(Packed >> (8 * index)));
        }

        var holder = Holder;
        if (holder == Spilled)
        {
            return ((object?[])other!)[index];
        }

        return holder == index + 1 ? other : null;
    }

    /// <summary>The slots of <paramref name="slots"/> (null: all empty) with slot <paramref name="index"/> set to <paramref name="value"/>.</summary>
    public static ParameterSlots? With(ParameterSlots? slots, int index, object? value)
    {
        var values = new object?[Count];
        for (var i = 0; i < Count; i++)
        {
            values[i] = i == index ? value : slots?.Get(i);
        }

        ulong packed = 0;
        object? single = null;
        var others = 0;
        for (var i = 0; i < Count; i++)
        {
            switch (values[i])
            {
                case null:
                    break;
                case byte b:
                    packed |= ByteWord(i, b);
                    break;
                case var v:
                    others++;
                    single = v;
                    packed |= HolderWord(i);
                    break;
            }
        }

        if (others > 1)
        {
            for (var i = 0; i < Count; i++)
            {
                if (values[i] is byte)
                {
                    values[i] = null;
                }
            }

            return new ParameterSlots((packed & ~HolderMask) | ((ulong)Spilled << HolderShift), values);
        }

        return packed == 0 ? null : new ParameterSlots(packed, single);
    }
}
