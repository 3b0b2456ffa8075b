namespace Corvane.Synth.BinaryContent;

/// <summary>Where one event of a track chunk is, as found by the framing pass.</summary>
/// <param name="Delta">Its delta time.</param>
/// <param name="DataIndex">Index of its first data byte (after the status byte, if it has one).</param>
/// <param name="StatusByte">Its status byte, running status applied.</param>
internal readonly record struct FramedEvent(uint Delta, int DataIndex, int StatusByte);
