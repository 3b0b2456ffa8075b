namespace Corvane.Synth.BinaryContent;

/// <summary>
/// The five parameter slots of an event, each empty or holding one value, stored inside the event in 16 bytes.
/// Index it in place (<c>midiEvent.Parameters[0]</c>); a copy of the field is a copy of the slots.
/// </summary>
// Almost every slot the reader fills holds a byte, and an event has at most one other value (a text, a tempo,
// a bend, a payload), so bytes are packed into one word and one other value is held as is: a parse allocates
// no box and no array per event. More than one non-byte value spills into an array that is never changed in
// place (each write copies it), so copies of the struct never share a slot.
public struct BinaryContentParameters
{
    private const int ByteFlagsShift = 40;
    private const int HolderShift = 45;
    private const ulong HolderMask = 7UL << HolderShift;

    // holder 0: no other value; 1 to 5: the slot (plus one) that other holds; 7: other is an object?[5]
    private const int Spilled = 7;

    // low 40 bits: one byte per slot; bits 40 to 44: which slots hold a byte; bits 45 to 47: the holder
    private ulong packed;
    private object? other;

    /// <summary>Number of slots (5).</summary>
    public readonly int Length => BinaryContentEvent.ParameterCount;

    /// <summary>The value in slot <paramref name="index"/> (0 to 4), or null when the slot is empty.</summary>
    public object? this[int index]
    {
        readonly get
        {
            CheckIndex(index);
            if ((packed & (1UL << (ByteFlagsShift + index))) != 0)
            {
                return BoxCache.Byte((byte)(packed >> (8 * index)));
            }

            var holder = Holder;
            if (holder == Spilled)
            {
                return ((object?[])other!)[index];
            }

            return holder == index + 1 ? other : null;
        }

        set
        {
            CheckIndex(index);
            Clear(index);
            if (value is byte b)
            {
                SetByte(index, b);
            }
            else if (value is not null)
            {
                SetOther(index, value);
            }
        }
    }

    private readonly int Holder => (int)((packed & HolderMask) >> HolderShift);

    /// <summary>Stores a byte in an empty slot: what the reader does for nearly every value.</summary>
    internal void SetByte(int index, byte value)
    {
        var shift = 8 * index;
        packed = (packed & ~(0xFFUL << shift)) | ((ulong)value << shift) | (1UL << (ByteFlagsShift + index));
    }

    /// <summary>Fills the empty slots 0 to 2 with three bytes at once (a channel event's channel and data bytes).</summary>
    internal void SetFirstThreeBytes(byte slot0, byte slot1, byte slot2) =>
        packed |= slot0 | ((ulong)slot1 << 8) | ((ulong)slot2 << 16) | (7UL << ByteFlagsShift);

    /// <summary>Stores a value that is not a byte in an empty slot.</summary>
    internal void SetOther(int index, object value)
    {
        var holder = Holder;
        if (holder == 0)
        {
            other = value;
            SetHolder(index + 1);
            return;
        }

        var slots = new object?[BinaryContentEvent.ParameterCount];
        if (holder == Spilled)
        {
            ((object?[])other!).CopyTo(slots, 0);
        }
        else
        {
            slots[holder - 1] = other;
        }

        slots[index] = value;
        other = slots;
        SetHolder(Spilled);
    }

    private void Clear(int index)
    {
        packed &= ~((0xFFUL << (8 * index)) | (1UL << (ByteFlagsShift + index)));
        var holder = Holder;
        if (holder == index + 1)
        {
            other = null;
            SetHolder(0);
        }
        else if (holder == Spilled && ((object?[])other!)[index] is not null)
        {
            var slots = (object?[])((object?[])other!).Clone();
            slots[index] = null;
            other = slots;
        }
    }

    private void SetHolder(int holder) => packed = (packed & ~HolderMask) | ((ulong)holder << HolderShift);

    private static void CheckIndex(int index)
    {
        if ((uint)index >= BinaryContentEvent.ParameterCount)
        {
            throw new IndexOutOfRangeException($"Parameter slot {index} does not exist; an event has {BinaryContentEvent.ParameterCount}.");
        }
    }
}
