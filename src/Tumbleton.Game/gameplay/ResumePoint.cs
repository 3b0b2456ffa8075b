namespace Tumbleton.Gameplay;

/// <summary>Where a continued run picks the schedule up again: the beat to examine, the reference beat and the music position.</summary>
public readonly record struct ResumePoint(int Index, int Reference, float Time)
{
    /// <summary>The point as a continue restores it: an index or reference before the first beat starts from beat 0.</summary>
    public ResumePoint Restored() => new(Index < 0 ? 0 : Index, Reference < 0 ? 0 : Reference, Time);
}
