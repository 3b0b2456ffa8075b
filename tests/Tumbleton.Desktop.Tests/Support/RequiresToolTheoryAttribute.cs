namespace Tumbleton.Desktop.Tests.Support;

/// <summary>A theory that is reported as skipped, with the reason, when a program it needs is not on PATH.</summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = false)]
public sealed class RequiresToolTheoryAttribute : TheoryAttribute
{
    public RequiresToolTheoryAttribute(params string[] tools) => Skip = ToolPath.Missing(tools);
}
