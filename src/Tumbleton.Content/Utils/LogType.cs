namespace Corvane.Utils;

/// <summary>Level of a diagnostic line written through <see cref="Development.Log"/>.</summary>
public enum LogType
{
    Error = 0,
    Assert = 1,
    Warning = 2,
    Log = 3,
    Exception = 4,
}
