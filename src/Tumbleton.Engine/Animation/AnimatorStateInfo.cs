namespace Tumbleton.Engine;

/// <summary>Where an animator is: the current state's name and how far into it.</summary>
public readonly record struct AnimatorStateInfo(string Name, float NormalizedTime, float Length, bool Loop)
{
    /// <summary>Whether the current state is <paramref name="name"/>.</summary>
    public bool IsName(string name) => Name == name;
}
