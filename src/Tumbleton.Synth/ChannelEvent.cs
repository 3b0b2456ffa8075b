namespace Tumbleton.Synth;

/// <summary>One channel message placed on the output's sample clock.</summary>
internal readonly record struct ChannelEvent(long Sample, ChannelEventKind Kind, byte Data1, byte Data2, float Bend);
