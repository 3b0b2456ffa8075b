namespace Tumbleton.Console;

/// <summary>The type of a console command's parameter.</summary>
public enum ParamType
{
    Int,
    Float,
    Bool,
    Text,
    Enum,
}
