namespace Tumbleton.Engine;

/// <summary>Resume in the next fixed step.</summary>
public sealed class WaitForFixedUpdate
{
    public static readonly WaitForFixedUpdate Instance = new();
}
