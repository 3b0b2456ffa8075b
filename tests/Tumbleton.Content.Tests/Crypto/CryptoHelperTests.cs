/*
 * Checks the content encryption helpers and the settings they draw on. The cipher tests cover
 * round trips, padding, rejected lengths and wrong passwords, and one rebuilds the scheme from the
 * platform's own primitives to pin the exact format. The remaining tests cover how the salt and
 * the passphrase settings are parsed, chosen and sized.
 */
using System.Security.Cryptography;
using System.Text;
using Corvane.Content;

namespace Tumbleton.Content.Tests.Crypto;

public class CryptoHelperTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(15)]
    [InlineData(16)]
    [InlineData(32)]
    [InlineData(1000)]
    public void A_content_file_encrypts_to_whole_blocks_and_decrypts_without_the_padding(int length)
    {
        var plain = new byte[length];
        // Seeding with the length gives the same bytes on every run, so a failure can be repeated.
        new Random(length).NextBytes(plain);

        var cipher = CryptoHelper.EnCryptContentFile(plain);

        // PKCS7 adds 1 to 16 bytes, so a full last block gains another: 15 gives 16, 16 gives 32
        // and 1000 gives 1008.
        Assert.Equal((length / 16 + 1) * 16, cipher.Length);
        Assert.Equal(plain, CryptoHelper.DeCryptContentFile(cipher));
    }

    [Fact]
    public void Decrypt_matches_an_independent_pbkdf2_aes_encryption()
    {
        // built from the primitives directly, not through the helper, so a wrong derivation order
        // (IV before key, separate streams, another hash) shows up here
        var password = SHA256.HashData(Encoding.UTF8.GetBytes(GlobalKey.GetMidiKey()));
        // One 48-byte stream supplies the 32-byte key first and the 16-byte IV after it.
        var derived = Rfc2898DeriveBytes.Pbkdf2(password, ContentSecrets.Salt, 1000, HashAlgorithmName.SHA1, 48);
        using var aes = Aes.Create();
        aes.Key = derived[..32];
        var plain = Encoding.ASCII.GetBytes("MThd and some more bytes");
        var cipher = aes.EncryptCbc(plain, derived[32..48], PaddingMode.PKCS7);

        Assert.Equal(plain, CryptoHelper.DeCryptContentFile(cipher));
        // Comparing the ciphertext too pins the encrypting side, which a round trip alone would
        // not.
        Assert.Equal(cipher, CryptoHelper.EnCryptContentFile(plain));
    }

    [Fact]
    public void A_block_of_padding_only_decrypts_to_nothing()
    {
        var cipher = CryptoHelper.EnCryptContentFile([]);

        Assert.Equal(16, cipher.Length);
        Assert.Empty(CryptoHelper.DeCryptContentFile(cipher));
    }

    /// <summary>
    /// Padding makes even empty content one block long, so a length of 0 is as invalid as a partial
    /// block.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(15)]
    [InlineData(17)]
    [InlineData(31)]
    public void Input_that_is_not_a_positive_multiple_of_the_block_fails(int length)
    {
        Assert.ThrowsAny<CryptographicException>(() => CryptoHelper.DeCryptContentFile(new byte[length]));
    }

    [Fact]
    public void A_wrong_password_never_yields_the_plaintext()
    {
        var plain = Encoding.ASCII.GetBytes("0123456789");
        var cipher = CryptoHelper.AES_Encrypt(plain, [1, 2, 3]);

        // almost always a padding error; in the rare case the padding happens to be valid the bytes differ
        for (byte b = 4; b < 20; b++)
        {
            try
            {
                // A failed assertion is not a CryptographicException, so the catch below does not
                // hide it.
                Assert.NotEqual(plain, CryptoHelper.AES_Decrypt(cipher, [b, 2, 3]));
            }
            catch (CryptographicException)
            {
            }
        }

        // Shows that the ciphertext was good, so the failures above come from the password.
        Assert.Equal(plain, CryptoHelper.AES_Decrypt(cipher, [1, 2, 3]));
    }

    [Fact]
    public void Decrypt_gives_the_same_result_on_every_call()
    {
        var password = new byte[] { 9, 8, 7 };
        var cipher = CryptoHelper.AES_Encrypt(Encoding.ASCII.GetBytes("same every time"), password);

        Assert.Equal(CryptoHelper.AES_Decrypt(cipher, password), CryptoHelper.AES_Decrypt(cipher, password));
    }

    [Theory]
    [InlineData("0011223344556677", true)]
    [InlineData("00112233445566", false)]
    [InlineData("001122334455667788", false)]
    [InlineData("00112233445566zz", false)]
    [InlineData(null, false)]
    public void Salt_setting_must_be_sixteen_hex_digits(string? text, bool valid)
    {
        Assert.Equal(valid, ContentSecrets.TryParseSalt(text, out var bytes));
        // A rejected salt must still hand back an empty array, not null.
        Assert.Equal(valid ? 8 : 0, bytes.Length);
    }

    /// <summary>
    /// An empty variable counts as unset, and with neither source the result is null.
    /// </summary>
    [Theory]
    [InlineData("from-env", "built-in", "from-env")]
    [InlineData("", "built-in", "built-in")]
    [InlineData(null, "built-in", "built-in")]
    [InlineData(null, null, null)]
    public void The_environment_overrides_the_built_in_setting_unless_empty(string? environment, string? build, string? expected)
    {
        Assert.Equal(expected, ContentSecrets.Choose(environment, build));
    }

    [Fact]
    public void Build_settings_give_a_passphrase_of_22_characters_and_an_8_byte_salt()
    {
        Assert.Equal(22, GlobalKey.GetMidiKey().Length);
        Assert.Equal(8, ContentSecrets.Salt.Length);
    }
}
