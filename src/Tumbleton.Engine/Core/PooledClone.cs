namespace Tumbleton.Engine;

/// <summary>
/// The parts of one clone of a template root, paired with the template's parts in the cloner's order (objects depth
/// first in child order, each object's components in order), so the clone can be rebuilt and reset in place.
/// </summary>
internal sealed class PooledClone
{
    private readonly SceneObject[] sources;
    private readonly SceneObject[] targets;
    private readonly int[][] children;
    private readonly Component[] sourceParts;
    private readonly Component[] targetParts;
    private readonly int[] partStart;

    private PooledClone(SceneObject template, List<SceneObject> objects, List<int[]> childIndices, List<Component> parts, List<int> starts, CloneMap map)
    {
        Template = template;
        sources = objects.ToArray();
        targets = new SceneObject[sources.Length];
        for (int i = 0; i < sources.Length; i++)
        {
            targets[i] = (SceneObject)map.map[sources[i]];
            targets[i].pooled = this;
        }

        children = childIndices.ToArray();
        sourceParts = parts.ToArray();
        targetParts = new Component[sourceParts.Length];
        for (int i = 0; i < sourceParts.Length; i++)
        {
            targetParts[i] = (Component)map.map[sourceParts[i]];
        }

        starts.Add(sourceParts.Length);
        partStart = starts.ToArray();
    }

    public SceneObject Template { get; }

    public SceneObject Root => targets[0];

    /// <summary>Records a fresh clone of <paramref name="template"/> (a template root) from the clone's map.</summary>
    public static PooledClone Record(SceneObject template, CloneMap map)
    {
        var objects = new List<SceneObject>();
        var childIndices = new List<int[]>();
        var parts = new List<Component>();
        var starts = new List<int>();
        Walk(template, objects, childIndices, parts, starts);
        return new PooledClone(template, objects, childIndices, parts, starts, map);
    }

    // the cloner's order: live components but the transform, then live children depth first
    private static int Walk(SceneObject o, List<SceneObject> objects, List<int[]> childIndices, List<Component> parts, List<int> starts)
    {
        int index = objects.Count;
        objects.Add(o);
        childIndices.Add([]);
        starts.Add(parts.Count);
        foreach (var c in o.components)
        {
            if (c is not Transform && !c.destroyed)
            {
                parts.Add(c);
            }
        }

        var mine = new List<int>();
        foreach (var child in o.Transform.children)
        {
            if (!child.SceneObject.destroyed)
            {
                mine.Add(Walk(child.SceneObject, objects, childIndices, parts, starts));
            }
        }

        childIndices[index] = mine.ToArray();
        return index;
    }

    /// <summary>True while the template still has the parts this clone was made from, in the same places.</summary>
    public bool MatchesTemplate()
    {
        for (int i = 0; i < sources.Length; i++)
        {
            var o = sources[i];
            if (o.destroyed)
            {
                return false;
            }

            int k = partStart[i];
            foreach (var c in o.components)
            {
                if (c is Transform || c.destroyed)
                {
                    continue;
                }

                if (k >= partStart[i + 1] || sourceParts[k] != c)
                {
                    return false;
                }

                k++;
            }

            if (k != partStart[i + 1])
            {
                return false;
            }

            int n = 0;
            var mine = children[i];
            foreach (var child in o.Transform.children)
            {
                if (child.SceneObject.destroyed)
                {
                    continue;
                }

                if (n >= mine.Length || sources[mine[n]] != child.SceneObject)
                {
                    return false;
                }

                n++;
            }

            if (n != mine.Length)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// Puts a destroyed clone's tree back as it was made: its own children and components in their places, parts
    /// added later dropped. False when some part is still alive elsewhere (it was moved out of the tree).
    /// </summary>
    public bool Restore()
    {
        foreach (var o in targets)
        {
            if (!o.destroyed || o.pooled != this)
            {
                return false;
            }
        }

        foreach (var c in targetParts)
        {
            if (!c.destroyed)
            {
                return false;
            }
        }

        var rootParent = targets[0].Transform.parent;
        if (rootParent is not null)
        {
            rootParent.children.Remove(targets[0].Transform);
            targets[0].Transform.parent = null;
        }

        for (int i = 0; i < targets.Length; i++)
        {
            var o = targets[i];
            o.scene = null;
            o.components.Clear();
            o.components.Add(o.Transform);
            for (int k = partStart[i]; k < partStart[i + 1]; k++)
            {
                o.components.Add(targetParts[k]);
            }

            var t = o.Transform;
            foreach (var child in t.children)
            {
                if (child.parent == t)
                {
                    child.parent = null;
                }
            }

            t.children.Clear();
            foreach (int j in children[i])
            {
                var ct = targets[j].Transform;
                ct.parent = t;
                t.children.Add(ct);
            }
        }

        return true;
    }

    /// <summary>Resets every part to the template's state, as a fresh clone gets it, and fills the clone's map and part list.</summary>
    public void Reset(CloneMap map, List<Component> parts, List<Component> origins)
    {
        for (int i = 0; i < sources.Length; i++)
        {
            var s = sources[i];
            var d = targets[i];
            d.ResetFrom(s);
            map.map[s] = d;
            map.map[s.Transform] = d.Transform;
        }

        for (int k = 0; k < sourceParts.Length; k++)
        {
            map.map[sourceParts[k]] = targetParts[k];
        }

        for (int k = 0; k < sourceParts.Length; k++)
        {
            var d = targetParts[k];
            var routines = (d as Behaviour)?.routines;
            int incarnation = d.incarnation;
            var owner = d.owner;
            ComponentCopier.Copy(sourceParts[k], d, map);
            d.owner = owner;
            d.incarnation = incarnation + 1;
            d.destroyed = false;
            d.destroyPending = false;
            d.dying = false;
            if (d is Behaviour b)
            {
                b.ResetLifecycle();
                b.routines = routines;
            }

            parts.Add(d);
            origins.Add(sourceParts[k]);
        }
    }

    /// <summary>Marks a clone that never went live as destroyed, the state a pooled clone waits in.</summary>
    public void MarkDestroyed()
    {
        foreach (var o in targets)
        {
            o.destroyed = true;
            o.activeInHierarchy = false;
            foreach (var c in o.components)
            {
                c.destroyed = true;
            }
        }
    }

    /// <summary>Drops the record: the parts become ordinary destroyed objects.</summary>
    public void Forget()
    {
        foreach (var o in targets)
        {
            if (o.pooled == this)
            {
                o.pooled = null;
            }
        }
    }
}
