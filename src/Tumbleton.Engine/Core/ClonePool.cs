namespace Tumbleton.Engine;

/// <summary>
/// Destroyed clones of templates, kept per template and handed out again by the cloner, so objects the game clones
/// on events cost nothing once the run is under way. A clone enters its pool at the end of the frame it was
/// destroyed in (after the loop's lists forgot it) and only when every part of it is destroyed.
/// </summary>
internal sealed class ClonePool
{
    // enough for the bursts a frame makes; beyond that destroyed clones are left to the collector
    private const int MaxPerTemplate = 128;

    private readonly Dictionary<SceneObject, Stack<PooledClone>> pools = new(ReferenceEqualityComparer.Instance);
    private readonly List<PooledClone> returned = new();

    /// <summary>Clones waiting in pools (for tests and diagnostics).</summary>
    public int Count
    {
        get
        {
            int n = 0;
            foreach (var s in pools.Values)
            {
                n += s.Count;
            }

            return n;
        }
    }

    /// <summary>Clones of <paramref name="template"/> waiting in its pool.</summary>
    public int CountOf(SceneObject template) => pools.TryGetValue(template, out var stack) ? stack.Count : 0;

    /// <summary>False once the template's pool holds as many clones as it keeps.</summary>
    public bool HasRoomFor(SceneObject template) => CountOf(template) < MaxPerTemplate;

    /// <summary>Puts a clone made ahead of play (never live) straight into its pool.</summary>
    public void Add(PooledClone clone) => StackFor(clone.Template).Push(clone);

    /// <summary>A pooled clone of <paramref name="template"/> whose parts still match the template, or null.</summary>
    public PooledClone? Take(SceneObject template)
    {
        if (!pools.TryGetValue(template, out var stack) || stack.Count == 0)
        {
            return null;
        }

        var clone = stack.Pop();
        if (clone.MatchesTemplate())
        {
            return clone;
        }

        // the template changed since its clones were made: none of them fits any more
        foreach (var stale in stack)
        {
            stale.Forget();
        }

        clone.Forget();
        stack.Clear();
        return null;
    }

    /// <summary>Called for a clone's root as its tree is destroyed; it joins its pool at the end of the frame.</summary>
    public void Destroyed(PooledClone clone) => returned.Add(clone);

    /// <summary>Moves the clones destroyed this frame into their pools.</summary>
    public void Flush()
    {
        if (returned.Count == 0)
        {
            return;
        }

        foreach (var clone in returned)
        {
            if (!clone.Restore())
            {
                clone.Forget();
                continue;
            }

            var stack = StackFor(clone.Template);
            if (stack.Count < MaxPerTemplate)
            {
                stack.Push(clone);
            }
            else
            {
                clone.Forget();
            }
        }

        returned.Clear();
    }

    private Stack<PooledClone> StackFor(SceneObject template)
    {
        if (!pools.TryGetValue(template, out var stack))
        {
            stack = new Stack<PooledClone>();
            pools[template] = stack;
        }

        return stack;
    }

    /// <summary>Drops every pooled clone (a scene load: the templates of the old scene go with it).</summary>
    public void Clear()
    {
        foreach (var clone in returned)
        {
            clone.Forget();
        }

        returned.Clear();
        foreach (var stack in pools.Values)
        {
            foreach (var clone in stack)
            {
                clone.Forget();
            }
        }

        pools.Clear();
    }
}
