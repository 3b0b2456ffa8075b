namespace Tumbleton.Engine;

/// <summary>A field the cloner copies by reference only (no deep copy, no remapping).</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NotClonedAttribute : Attribute
{
}
