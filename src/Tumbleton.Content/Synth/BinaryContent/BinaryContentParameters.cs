using System.Runtime.CompilerServices;

namespace Corvane.Synth.BinaryContent;

/// <summary>
/// The five parameter slots of an event, each empty or holding one value. Index it in place
/// (<c>midiEvent.Parameters[0]</c>); a copy of the field is a copy of the slots.
/// </summary>
// One reference to an unchangeable set of slot values: the reader shares one set among all events with the
// same bytes (a note's channel, key and velocity), so an event costs one small object and no boxes or arrays.
public struct BinaryContentParameters
{
    private ParameterSlots? slots;

    /// <summary>Number of slots (5).</summary>
    public readonly int Length => ParameterSlots.Count;

    /// <summary>The value in slot <paramref name="index"/> (0 to 4), or null when the slot is empty.</summary>
    public object? this[int index]
    {
        readonly get
        {
            CheckIndex(index);
            return slots?.Get(index);
        }

        set
        {
            CheckIndex(index);
            slots = ParameterSlots.With(slots, index, value);
        }
    }

    /// <summary>Sets all slots at once (the reader's path; the event's slots are empty before).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal void Set(ParameterSlots set) => slots = set;

    private static void CheckIndex(int index)
    {
        if ((uint)index >= ParameterSlots.Count)
        {
            throw new IndexOutOfRangeException($"Parameter slot {index} does not exist; an event has {ParameterSlots.Count}.");
        }
    }
}
