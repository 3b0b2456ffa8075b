namespace Corvane.Content;

/// <summary>Access to the content passphrase (a build setting).</summary>
public static class GlobalKey
{
    /// <summary>Returns the content passphrase. Never log or display the result.</summary>
    public static string GetMidiKey() => ContentSecrets.Passphrase;
}
