using System.Runtime.CompilerServices;

namespace Corvane.Synth.BinaryContent;

/// <summary>
/// The five parameter slots of an event, each empty or holding one value. Index it in place
/// (<c>midiEvent.Parameters[0]</c>); a copy of the field is a copy of the slots.
/// </summary>
// One reference. Most events the reader makes hold only small values (a channel and two data bytes, or a bend
// made from them): those are written once into spare bytes of the event itself, and the reference points back
// at the event, so such an event costs one object and nothing more. Anything else is an unchangeable
// ParameterSlots, or a text meta event's bytes (HeldText) until the first read decodes them. A write never
// changes values in place, it makes a new ParameterSlots, so copies of the struct keep what they saw.
public struct BinaryContentParameters
{
    private object? values;

    /// <summary>Number of slots (5).</summary>
    public readonly int Length => ParameterSlots.Count;

    /// <summary>The value in slot <paramref name="index"/> (0 to 4), or null when the slot is empty.</summary>
    public object? this[int index]
    {
        get
        {
            CheckIndex(index);
            switch (values)
            {
                case BinaryContentEvent owner:
                    return owner.InlineSlot(index);
                case ParameterSlots slots:
                    return slots.Get(index);
                case byte[] held:
                    {
                        // a text still as its bytes: decoded once, then kept (in this copy of the slots)
                        var decoded = HeldText.ToSlots(held);
                        values = decoded;
                        return decoded.Get(index);
                    }

                default:
                    return null;
            }
        }

        set
        {
            CheckIndex(index);
            var current = values switch
            {
                BinaryContentEvent owner => ParameterSlots.FromInline(owner),
                ParameterSlots slots => slots,
                byte[] held => HeldText.ToSlots(held),
                _ => null,
            };
            values = ParameterSlots.With(current, index, value);
        }
    }

    /// <summary>Points the slots at the values the reader wrote into <paramref name="owner"/> itself.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal void SetInline(BinaryContentEvent owner) => values = owner;

    /// <summary>Sets all slots at once (the reader's path for the rarer events).</summary>
    internal void Set(ParameterSlots slots) => values = slots;

    /// <summary>Sets the slots of a text meta event from its bytes as <see cref="HeldText"/> keeps them.</summary>
    internal void SetText(byte[] held) => values = held;

    private static void CheckIndex(int index)
    {
        if ((uint)index >= ParameterSlots.Count)
        {
            throw new IndexOutOfRangeException($"Parameter slot {index} does not exist; an event has {ParameterSlots.Count}.");
        }
    }
}
