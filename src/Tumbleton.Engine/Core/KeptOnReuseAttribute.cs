namespace Tumbleton.Engine;

/// <summary>A field a pooled clone keeps when it is reused (its component's <c>OnCloned</c> resets it); fresh clones copy it as usual.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class KeptOnReuseAttribute : Attribute
{
}
