using System.Text;

namespace Tumbleton.Desktop.Tests.Support;

/// <summary>
/// The ways a secret can leak into bytes: as it is, as hexadecimal (either case) and as Base64 at each of the three
/// alignments it can take inside a longer encoded text.
/// </summary>
public sealed class SecretForms
{
    private readonly List<(string Form, byte[] Bytes)> forms = [];

    /// <summary>Adds the forms of the UTF-8 text <paramref name="secret"/>, named <paramref name="name"/> in reports.</summary>
    public SecretForms Add(string name, string secret) => Add(name, Encoding.UTF8.GetBytes(secret));

    /// <summary>Adds the forms of the raw bytes <paramref name="secret"/>.</summary>
    public SecretForms Add(string name, byte[] secret)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(secret.Length, 4, nameof(secret));
        forms.Add((name + " in clear", secret));
        forms.Add((name + " as hex", Encoding.ASCII.GetBytes(Convert.ToHexStringLower(secret))));
        forms.Add((name + " as HEX", Encoding.ASCII.GetBytes(Convert.ToHexString(secret))));
        for (int shift = 0; shift < 3; shift++)
        {
            forms.Add((name + " as Base64 (shift " + shift + ")", Encoding.ASCII.GetBytes(Base64Core(secret, shift))));
        }

        return this;
    }

    /// <summary>The names of the forms found in <paramref name="haystack"/>.</summary>
    public IEnumerable<string> FoundIn(ReadOnlySpan<byte> haystack)
    {
        var found = new List<string>();
        foreach (var (form, bytes) in forms)
        {
            if (haystack.IndexOf(bytes) >= 0)
            {
                found.Add(form);
            }
        }

        return found;
    }

    /// <summary>The Base64 characters that depend on the secret alone when it starts <paramref name="shift"/> bytes into the encoded data.</summary>
    public static string Base64Core(byte[] secret, int shift)
    {
        ArgumentNullException.ThrowIfNull(secret);
        string encoded = Convert.ToBase64String([.. new byte[shift], .. secret]);
        int first = (shift * 8 + 5) / 6; // the first character whose six bits all come from the secret
        int end = (shift + secret.Length) * 8 / 6; // past the last such character
        return encoded[first..end];
    }
}
