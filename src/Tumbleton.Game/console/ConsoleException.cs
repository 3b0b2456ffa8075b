namespace Tumbleton.Console;

/// <summary>A command's refusal: shown to the tester as a warning, not as a failure of the game.</summary>
public sealed class ConsoleException : Exception
{
    public ConsoleException()
    {
    }

    public ConsoleException(string message)
        : base(message)
    {
    }

    public ConsoleException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
