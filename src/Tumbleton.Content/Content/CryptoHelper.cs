using System.Security.Cryptography;
using System.Text;

namespace Corvane.Content;

/// <summary>
/// Content file encryption: AES-256-CBC with PKCS#7 padding, key and IV from PBKDF2-HMAC-SHA1 over the
/// SHA-256 digest of the content passphrase. Stateless and safe from any thread.
/// </summary>
public static class CryptoHelper
{
    private const int Iterations = 1000;
    private const int KeySize = 32;
    private const int BlockSize = 16;

    /// <summary>Decrypts a whole content file with the content passphrase; fails on bad length or padding.</summary>
    public static byte[] DeCryptContentFile(byte[] bytesToBeDecrypted) => AES_Decrypt(bytesToBeDecrypted, PassphraseDigest());

    /// <summary>Decrypts with a key and IV derived from <paramref name="passwordBytes"/> and the content salt.</summary>
    public static byte[] AES_Decrypt(byte[] bytesToBeDecrypted, byte[] passwordBytes)
    {
        ArgumentNullException.ThrowIfNull(bytesToBeDecrypted);
        ArgumentNullException.ThrowIfNull(passwordBytes);
        if (bytesToBeDecrypted.Length == 0 || bytesToBeDecrypted.Length % BlockSize != 0)
        {
            throw new CryptographicException("The content data is not a positive multiple of the cipher block size.");
        }

        using var aes = CreateCipher(passwordBytes, out var iv);
        return aes.DecryptCbc(bytesToBeDecrypted, iv, PaddingMode.PKCS7);
    }

    /// <summary>Encrypts a whole content file with the content passphrase (the counterpart of <see cref="DeCryptContentFile"/>).</summary>
    public static byte[] EnCryptContentFile(byte[] plain) => AES_Encrypt(plain, PassphraseDigest());

    /// <summary>Encrypts with a key and IV derived from <paramref name="passwordBytes"/> and the content salt.</summary>
    public static byte[] AES_Encrypt(byte[] plain, byte[] passwordBytes)
    {
        ArgumentNullException.ThrowIfNull(plain);
        ArgumentNullException.ThrowIfNull(passwordBytes);
        using var aes = CreateCipher(passwordBytes, out var iv);
        return aes.EncryptCbc(plain, iv, PaddingMode.PKCS7);
    }

    private static byte[] PassphraseDigest() => SHA256.HashData(Encoding.UTF8.GetBytes(ContentSecrets.Passphrase));

    private static Aes CreateCipher(byte[] passwordBytes, out byte[] iv)
    {
        // one continuous PBKDF2 stream: key first, then IV
        Span<byte> derived = stackalloc byte[KeySize + BlockSize];
        Rfc2898DeriveBytes.Pbkdf2(passwordBytes, ContentSecrets.Salt, derived, Iterations, HashAlgorithmName.SHA1);
        var aes = Aes.Create();
        try
        {
            aes.Key = derived[..KeySize].ToArray();
            iv = derived[KeySize..].ToArray();
            return aes;
        }
        catch
        {
            aes.Dispose();
            throw;
        }
        finally
        {
            CryptographicOperations.ZeroMemory(derived);
        }
    }
}
