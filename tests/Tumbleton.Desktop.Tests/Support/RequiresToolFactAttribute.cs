namespace Tumbleton.Desktop.Tests.Support;

/// <summary>A fact that is reported as skipped, with the reason, when a program it needs is not on PATH.</summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = false)]
public sealed class RequiresToolFactAttribute : FactAttribute
{
    public RequiresToolFactAttribute(params string[] tools) => Skip = ToolPath.Missing(tools);
}
