/*
 * Checks the text and byte ciphers, the MD5 helper, the network message pair and the checksummed
 * format of Encryption. Known answers come from JSON fixtures copied beside the test assembly; the
 * other tests round-trip text or feed in broken input. Failures are expected to come back as empty
 * text or false together with a log line, not as exceptions. Capture, which collects log lines
 * while an action runs, is also used by other test classes.
 */
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Corvane.Utils;
using Tumbleton.Engine;

namespace Tumbleton.Game.Tests.toolkit;

public class EncryptionTests
{
    private static readonly string FixtureFolder = Path.Combine(AppContext.BaseDirectory, "toolkit", "Fixtures");

    /// <summary>
    /// Hands out vector names alone, and the test looks its vector up again with Single, so a name
    /// must occur once in the fixture.
    /// </summary>
    public static TheoryData<string> NistVectors() => new(Fixture("nist-aes128.json").Select(v => v.GetProperty("name").GetString()!));

    public static TheoryData<int> SchemeAnswers() => new(Enumerable.Range(0, Fixture("encryption-answers.json").Count));

    [Theory]
    [MemberData(nameof(NistVectors))]
    public void The_raw_byte_operation_matches_the_published_vectors(string name)
    {
        var vector = Fixture("nist-aes128.json").Single(v => v.GetProperty("name").GetString() == name);
        // The password only serves to get a configured cipher. Key and IV are then replaced by the
        // vector's own, while mode and padding stay as Encryption set them.
        using var aes = Encryption.GetRijndaelManaged("unused");
        aes.Key = Convert.FromHexString(vector.GetProperty("key").GetString()!);
        aes.IV = Convert.FromHexString(vector.GetProperty("iv").GetString()!);
        var plain = Convert.FromHexString(vector.GetProperty("plaintext").GetString()!);
        var expected = Convert.FromHexString(vector.GetProperty("ciphertext").GetString()!);

        var encrypted = Encryption.Encrypt(plain, aes);

        // PKCS#7 adds one whole block after block-sized input; the vectors' blocks come first, unchanged
        Assert.Equal(plain.Length + 16, encrypted.Length);
        // The vectors carry no padding block, so the comparison covers the leading bytes. The
        // added block is checked by the round trip on the next line.
        Assert.Equal(expected, encrypted[..expected.Length]);
        Assert.Equal(plain, Encryption.Decrypt(encrypted, aes));
    }

    [Theory]
    [MemberData(nameof(SchemeAnswers))]
    public void Text_encryption_matches_an_independent_implementation_and_md5_is_upper_case_hex(int index)
    {
        var answer = Fixture("encryption-answers.json")[index];
        string key = answer.GetProperty("key").GetString()!;
        string plain = answer.GetProperty("plain").GetString()!;

        Assert.Equal(answer.GetProperty("base64").GetString(), Encryption.Encrypt(plain, key));
        // The byte overload must agree with the text overload when given the UTF-8 bytes of the
        // same text, so both are held to one stored answer.
        Assert.Equal(answer.GetProperty("base64").GetString(), Encryption.Encrypt(Encoding.UTF8.GetBytes(plain), key));
        Assert.Equal(plain, Encryption.Decrypt(answer.GetProperty("base64").GetString()!, key));
        Assert.Equal(answer.GetProperty("md5").GetString(), Encryption.GetMD5Hash(plain));
    }

    [Fact]
    public void The_cipher_uses_the_key_bytes_zero_padded_as_key_and_iv()
    {
        using var aes = Encryption.GetRijndaelManaged("ab");
        // The two characters fill the first two bytes and fourteen zeros make up the 16 bytes of
        // an AES-128 key. The IV is the same array of values. Stored text depends on this layout,
        // so changing it makes older text unreadable.
        byte[] expected = [(byte)'a', (byte)'b', 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0];
        Assert.Equal(expected, aes.Key);
        Assert.Equal(expected, aes.IV);
        Assert.Equal(CipherMode.CBC, aes.Mode);
        Assert.Equal(PaddingMode.PKCS7, aes.Padding);
    }

    [Fact]
    public void A_key_differing_only_after_the_sixteenth_byte_decrypts_the_same_text()
    {
        // The first sixteen characters are equal and are one byte each in UTF-8. What follows,
        // FIRST or SECOND, lies past the part used as key.
        string sealedText = Encryption.Encrypt("stored text", "0123456789abcdefFIRST");
        Assert.Equal("stored text", Encryption.Decrypt(sealedText, "0123456789abcdefSECOND"));
    }

    [Fact]
    public void Text_that_is_not_base64_gives_empty_text_one_false_report_and_a_warning()
    {
        var reports = new List<bool>();
        // The text fails at the base64 step, before the cipher is reached, so there is a single
        // report, false.
        var lines = Capture(() => Assert.Equal("", Encryption.Decrypt("not base64!", "key", reports.Add)));
        Assert.Equal([false], reports);
        Assert.Contains(lines, l => l.Level == LogLevel.Warning && l.Text.StartsWith("Decode Exception: ", StringComparison.Ordinal));
    }

    [Fact]
    public void Base64_that_does_not_decrypt_reports_true_then_false()
    {
        var reports = new List<bool>();
        string wrongKey = Encryption.Encrypt("some text", "right key");
        // Fifteen bytes are valid base64 but not a whole number of 16-byte blocks. Decoding
        // therefore reports true, and the cipher step then fails and reports false.
        Capture(() => Assert.Equal("", Encryption.Decrypt(Convert.ToBase64String(new byte[15]), "key", reports.Add)));
        Assert.Equal([true, false], reports);
        // A wrong key may end in a padding failure or in garbage, so the test asks just that the
        // original text does not come back.
        Assert.NotEqual("some text", Encryption.Decrypt(wrongKey, "wrong key"));
    }

    [Fact]
    public void Network_message_round_trips_and_logs_a_failure_as_an_error()
    {
        Assert.Equal("msg", Encryption.DecryptNetworkMessage(Encryption.EncryptNetworkMessage("msg", "k"), "k"));
        // The same kind of failure that Decrypt logs as a warning is logged here as an error; the
        // result is empty text in both.
        var lines = Capture(() => Assert.Equal("", Encryption.DecryptNetworkMessage("%%%", "k")));
        Assert.Contains(lines, l => l.Level == LogLevel.Error && l.Text.StartsWith("Decode Exception:", StringComparison.Ordinal));
    }

    [Fact]
    public void The_checksummed_variant_round_trips_and_rejects_any_changed_byte()
    {
        string sealedText = Encryption.EncryptWithChecksum("coins=120,stars=3", "key");
        Assert.True(Encryption.DecryptWithChecksum(sealedText, "key", out var text));
        Assert.Equal("coins=120,stars=3", text);

        var bytes = Convert.FromBase64String(sealedText);
        Capture(() =>
        {
            for (int i = 0; i < bytes.Length; i++)
            {
                var changed = (byte[])bytes.Clone();
                // Flips the lowest bit of one byte in a fresh copy, so one change is tried at a
                // time. In CBC mode this garbles its own block and flips the same bit in the
                // following block, and the digest has to catch it wherever it lands.
                changed[i] ^= 0x01;
                Assert.False(Encryption.DecryptWithChecksum(Convert.ToBase64String(changed), "key", out var rejected), "byte " + i);
                Assert.Null(rejected);
            }
        });
    }

    /// <summary>
    /// The three texts are properly encrypted, so decryption succeeds and the digest check has to
    /// refuse them: no separator, nothing before the separator, and 32 hex digits that do not match
    /// the text.
    /// </summary>
    [Theory]
    [InlineData("no comma at all")]
    [InlineData(",text after a leading comma")]
    [InlineData("0123456789ABCDEF0123456789ABCDEF,a wrong digest")]
    public void The_checksummed_variant_rejects_text_without_a_matching_digest(string plain)
    {
        Assert.False(Encryption.DecryptWithChecksum(Encryption.Encrypt(plain, "key"), "key", out var text));
        Assert.Null(text);
    }

    /// <summary>
    /// Returns the log lines written while the action runs, in order. Log.LineWritten is static, so
    /// the listener is removed in a finally block; otherwise an assertion failing inside the action
    /// would leave it attached for later tests.
    /// </summary>
    internal static List<(LogLevel Level, string Text)> Capture(Action action)
    {
        var lines = new List<(LogLevel, string)>();
        void Listen(LogLevel level, string text) => lines.Add((level, text));
        Log.LineWritten += Listen;
        try
        {
            action();
        }
        finally
        {
            Log.LineWritten -= Listen;
        }

        return lines;
    }

    /// <summary>
    /// Reads and parses the file anew on each call and needs a JSON array at its root.
    /// </summary>
    private static List<JsonElement> Fixture(string name) =>
        JsonDocument.Parse(File.ReadAllText(Path.Combine(FixtureFolder, name))).RootElement.EnumerateArray().ToList();
}
