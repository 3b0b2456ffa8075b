using System.Runtime.CompilerServices;

namespace Corvane.Synth.BinaryContent;

/// <summary>
/// The five parameter slots of an event, stored inside the event so a parse allocates one object per event.
/// Index it in place (<c>midiEvent.Parameters[0]</c>); a copy of the field is a copy of the slots.
/// </summary>
[InlineArray(BinaryContentEvent.ParameterCount)]
public struct BinaryContentParameters
{
    private object? slot;

    /// <summary>Number of slots (5).</summary>
    public readonly int Length => BinaryContentEvent.ParameterCount;
}
