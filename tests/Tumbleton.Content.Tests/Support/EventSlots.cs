using Corvane.Synth.BinaryContent;

namespace Tumbleton.Content.Tests.Support;

internal static class EventSlots
{
    /// <summary>The five parameter slots as an array, for comparisons.</summary>
    public static object?[] Slots(this BinaryContentEvent midiEvent) => ((ReadOnlySpan<object?>)midiEvent.Parameters).ToArray();
}
