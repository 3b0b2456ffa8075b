/*
 * Tests the container that holds the process's state by type: Get makes a part on first use and
 * returns the same one afterwards, and dropping the state disposes its parts. The two private part
 * classes note their disposal in a list the test gives them, so the order can be read back.
 * ProcessState.Renew swaps the current state, while the other tests work on a state of their own.
 */
using Tumbleton.State;

namespace Tumbleton.Game.Tests.state;

/// <summary>The process state: one part of each kind, made on first use, disposed the last made first when the state is dropped.</summary>
public sealed class ProcessStateTests
{
    [Fact]
    public void A_part_is_made_once_for_every_caller_and_threads()
    {
        using var state = new ProcessState();
        var seen = new Part[16];
        // Sixteen calls race for the first use; a second part made by the race would fail the
        // identity check or show up in Parts.
        Parallel.For(0, seen.Length, i => seen[i] = state.Get<Part>());

        Assert.All(seen, p => Assert.Same(seen[0], p));
        Assert.Same(state, seen[0].Owner);
        Assert.Equal([seen[0]], state.Parts);
    }

    [Fact]
    public void Renewing_disposes_the_old_parts_the_last_made_first_and_the_new_state_starts_empty()
    {
        var old = ProcessState.Current;
        var closed = new List<string>();
        // Both parts write to one list. Part is made first and Other second, so disposal in
        // reverse gives "other" and then "part".
        old.Get<Part>().Closed = closed;
        old.Get<Other>().Closed = closed;

        var fresh = ProcessState.Renew();

        Assert.Equal(["other", "part"], closed);
        Assert.True(old.Disposed);
        Assert.Same(fresh, ProcessState.Current);
        Assert.Empty(fresh.Parts);
        // Asking the dropped state again still gives a part, but never the one that belongs to the
        // new state.
        Assert.NotSame(old.Get<Part>(), fresh.Get<Part>());
    }

    [Fact]
    public void Late_work_of_a_dropped_state_gets_a_part_that_is_closed_at_once()
    {
        var state = new ProcessState();
        state.Dispose();

        // The part is made only now, after the disposal, so it has to be disposed by Get itself.
        var late = state.Get<Part>();

        Assert.True(late.Disposed);
    }

    private sealed class Part : IProcessPart<Part>, IDisposable
    {
        public ProcessState? Owner { get; private init; }

        public List<string>? Closed { get; set; }

        public bool Disposed { get; private set; }

        public static Part Create(ProcessState owner) => new() { Owner = owner };

        public void Dispose()
        {
            Disposed = true;
            Closed?.Add("part");
        }
    }

    private sealed class Other : IProcessPart<Other>, IDisposable
    {
        public List<string>? Closed { get; set; }

        public static Other Create(ProcessState owner) => new();

        public void Dispose() => Closed?.Add("other");
    }
}
