namespace Tumbleton.Engine;

/// <summary>
/// Original-to-clone map of one clone operation; references outside the template map to themselves. It is valid
/// only during the clone's <c>OnCloned</c> calls: the engine reuses it afterwards.
/// </summary>
public sealed class CloneMap
{
    internal readonly Dictionary<object, object> map = new(ReferenceEqualityComparer.Instance);

    /// <summary>True when the clone is a pooled one being reused: fields marked <see cref="KeptOnReuseAttribute"/> hold its previous objects.</summary>
    public bool IsReuse { get; internal set; }

    /// <summary>The template component whose clone's <c>OnCloned</c> is running.</summary>
    public Component? Template { get; internal set; }

    /// <summary>The clone of <paramref name="original"/> when it is part of the template, else the original.</summary>
    public T? Map<T>(T? original) where T : class =>
        original is not null && map.TryGetValue(original, out var clone) ? (T)clone : original;

    internal void Clear()
    {
        map.Clear();
        IsReuse = false;
        Template = null;
    }
}
