/*
 * Tallies how the inputs of one fuzzing stream ended. RunOne hands each input's final outcome to
 * Add, which updates the totals under a lock because reader inputs may run on several threads. The
 * properties are read without that lock, so read them once Run has returned, as the summary does.
 */
namespace Tumbleton.Fuzz.Midi;

/// <summary>What one fuzzing stream found.</summary>
internal sealed class FuzzCounts
{
    private readonly Lock gate = new();

    public long Inputs { get; private set; }

    public long Parsed { get; private set; }

    public long Rejected { get; private set; }

    public long Exceptions { get; private set; }

    public long Slow { get; private set; }

    public long OverAllocated { get; private set; }

    public double SlowestMs { get; private set; }

    public double LongestSeconds { get; private set; }

    /// <summary>
    /// Rejected inputs are left out: refusing a broken file is an accepted ending. A sum above zero
    /// makes the program exit with 1.
    /// </summary>
    public long Failures => Exceptions + Slow + OverAllocated;

    public void Add(Outcome outcome, double milliseconds, double musicSeconds = 0)
    {
        lock (gate)
        {
            Inputs++;
            SlowestMs = Math.Max(SlowestMs, milliseconds);
            LongestSeconds = Math.Max(LongestSeconds, musicSeconds);
            switch (outcome)
            {
                case Outcome.Parsed:
                    Parsed++;
                    break;
                case Outcome.Rejected:
                    Rejected++;
                    break;
                case Outcome.Exception:
                    Exceptions++;
                    break;
                case Outcome.Slow:
                    Slow++;
                    break;
                // Takes OverBound, and would also count any newly added outcome as a failure.
                default:
                    OverAllocated++;
                    break;
            }
        }
    }
}

/// <summary>How one input ended.</summary>
internal enum Outcome
{
    Parsed,
    Rejected,
    Exception,
    Slow,
    /// <summary>
    /// Too many bytes allocated in the reader stream, too long an output in the synthesiser stream.
    /// </summary>
    OverBound,
}
