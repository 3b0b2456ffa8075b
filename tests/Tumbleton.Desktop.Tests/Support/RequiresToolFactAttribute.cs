namespace Tumbleton.Desktop.Tests.Support;

/// <summary>A fact that is reported as skipped, with the reason, when a program it needs is not on PATH.</summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = false)]
public sealed class RequiresToolFactAttribute : FactAttribute
{
    public RequiresToolFactAttribute(params string[] tools)
    {
        var missing = tools.Where(t => ToolPath.Find(t) is null).ToArray();
        if (missing.Length > 0)
        {
            Skip = "needs " + string.Join(" and ", missing) + " on PATH";
        }
    }
}
