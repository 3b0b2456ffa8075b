using Corvane.Synth.BinaryContent;

namespace Tumbleton.Content.Tests.Support;

internal static class EventSlots
{
    /// <summary>The five parameter slots as an array, for comparisons.</summary>
    public static object?[] Slots(this BinaryContentEvent midiEvent)
    {
        var slots = new object?[midiEvent.Parameters.Length];
        for (var i = 0; i < slots.Length; i++)
        {
            slots[i] = midiEvent.Parameters[i];
        }

        return slots;
    }
}
