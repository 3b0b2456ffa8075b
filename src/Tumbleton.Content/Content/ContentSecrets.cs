using System.Globalization;
using System.Reflection;

namespace Corvane.Content;

/// <summary>
/// The content passphrase and key-derivation salt, taken once from the build settings baked into this
/// assembly, with the environment overriding them at start. The values are never logged or put in messages.
/// </summary>
internal static class ContentSecrets
{
    internal const string PassphraseMetadataKey = "ContentPassphrase";
    internal const string SaltMetadataKey = "ContentSalt";
    internal const string PassphraseVariable = "TUMBLETON_CONTENT_PASSPHRASE";
    internal const string SaltVariable = "TUMBLETON_CONTENT_SALT";
    internal const int SaltLength = 8;

    private static readonly Lazy<string> passphrase = new(LoadPassphrase, LazyThreadSafetyMode.ExecutionAndPublication);
    private static readonly Lazy<byte[]> salt = new(LoadSalt, LazyThreadSafetyMode.ExecutionAndPublication);

    internal static string Passphrase => passphrase.Value;

    /// <summary>A fresh copy each time, so no caller can alter the shared value.</summary>
    internal static byte[] Salt => (byte[])salt.Value.Clone();

    private static string LoadPassphrase()
    {
        var value = Setting(PassphraseVariable, PassphraseMetadataKey);
        if (string.IsNullOrEmpty(value))
        {
            throw new InvalidOperationException("The content passphrase build setting is missing.");
        }

        return value;
    }

    private static byte[] LoadSalt()
    {
        var text = Setting(SaltVariable, SaltMetadataKey);
        if (!TryParseSalt(text, out var bytes))
        {
            // the value itself stays out of the message
            throw new InvalidOperationException("The content salt build setting must be 16 hexadecimal digits.");
        }

        return bytes;
    }

    internal static bool TryParseSalt(string? text, out byte[] bytes)
    {
        bytes = [];
        if (text is null || text.Length != SaltLength * 2)
        {
            return false;
        }

        var result = new byte[SaltLength];
        for (var i = 0; i < SaltLength; i++)
        {
            if (!byte.TryParse(text.AsSpan(i * 2, 2), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out result[i]))
            {
                return false;
            }
        }

        bytes = result;
        return true;
    }

    private static string? Setting(string variable, string metadataKey) =>
        Choose(Environment.GetEnvironmentVariable(variable), Metadata(metadataKey));

    /// <summary>The environment's value wins over the built-in one unless it is empty.</summary>
    internal static string? Choose(string? fromEnvironment, string? fromBuild) =>
        string.IsNullOrEmpty(fromEnvironment) ? fromBuild : fromEnvironment;

    private static string? Metadata(string key)
    {
        foreach (var attribute in typeof(ContentSecrets).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>())
        {
            if (attribute.Key == key)
            {
                return attribute.Value;
            }
        }

        return null;
    }
}
