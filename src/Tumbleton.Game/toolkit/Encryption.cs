using System.Security.Cryptography;
using System.Text;
using Tumbleton.Engine;

namespace Corvane.Utils;

/// <summary>AES-128-CBC of text and bytes under a caller's key (key bytes also the IV), Base64 text, MD5 hex digests.</summary>
public static class Encryption
{
    /// <summary>The one MD5 hasher, made once and reused (main thread only).</summary>
    public static readonly MD5 md5 = MD5.Create();

    /// <summary>A cipher for <paramref name="secretKey"/>: its UTF-8 bytes cut or zero-padded to 16, the same bytes as IV.</summary>
    public static Aes GetRijndaelManaged(string secretKey)
    {
        ArgumentNullException.ThrowIfNull(secretKey);
        var keyBytes = new byte[16];
        var secret = Encoding.UTF8.GetBytes(secretKey);
        Array.Copy(secret, keyBytes, Math.Min(secret.Length, keyBytes.Length));
        var aes = Aes.Create();
        aes.KeySize = 128;
        aes.BlockSize = 128;
        aes.Mode = CipherMode.CBC;
        aes.Padding = PaddingMode.PKCS7;
        aes.Key = keyBytes;
        aes.IV = keyBytes;
        return aes;
    }

    /// <summary>One-shot encryption of <paramref name="plainBytes"/>.</summary>
    public static byte[] Encrypt(byte[] plainBytes, Aes rijndaelManaged)
    {
        ArgumentNullException.ThrowIfNull(plainBytes);
        ArgumentNullException.ThrowIfNull(rijndaelManaged);
        using var encryptor = rijndaelManaged.CreateEncryptor();
        return encryptor.TransformFinalBlock(plainBytes, 0, plainBytes.Length);
    }

    /// <summary>One-shot decryption of <paramref name="encryptedData"/>.</summary>
    public static byte[] Decrypt(byte[] encryptedData, Aes rijndaelManaged)
    {
        ArgumentNullException.ThrowIfNull(encryptedData);
        ArgumentNullException.ThrowIfNull(rijndaelManaged);
        using var decryptor = rijndaelManaged.CreateDecryptor();
        return decryptor.TransformFinalBlock(encryptedData, 0, encryptedData.Length);
    }

    /// <summary>Base64 of the encryption of the UTF-8 bytes of <paramref name="plainText"/>; <paramref name="result"/> is not used.</summary>
    public static string Encrypt(string plainText, string key, Action<bool>? result = null)
    {
        ArgumentNullException.ThrowIfNull(plainText);
        return Encrypt(Encoding.UTF8.GetBytes(plainText), key, result);
    }

    /// <summary>Base64 of the encryption of <paramref name="plainBytes"/>; <paramref name="result"/> is not used.</summary>
    public static string Encrypt(byte[] plainBytes, string key, Action<bool>? result = null)
    {
        using var aes = GetRijndaelManaged(key);
        return Convert.ToBase64String(Encrypt(plainBytes, aes));
    }

    /// <summary>
    /// The UTF-8 text of the decryption of Base64 <paramref name="encryptedText"/>. <paramref name="result"/> hears true once
    /// the Base64 decodes, then false when anything fails, which also logs a warning and gives "".
    /// </summary>
    public static string Decrypt(string encryptedText, string key, Action<bool>? result = null)
    {
        try
        {
            var bytes = Convert.FromBase64String(encryptedText);
            result?.Invoke(true);
            using var aes = GetRijndaelManaged(key);
            return Encoding.UTF8.GetString(Decrypt(bytes, aes));
        }
        catch (Exception e) when (e is FormatException or CryptographicException or ArgumentException)
        {
            Log.Warning("Decode Exception: " + e.Message);
            result?.Invoke(false);
            return "";
        }
    }

    /// <summary>As <see cref="Encrypt(string, string, Action{bool})"/>.</summary>
    public static string EncryptNetworkMessage(string plainText, string key) => Encrypt(plainText, key);

    /// <summary>As <see cref="Decrypt(string, string, Action{bool})"/>, a failure logged as an error.</summary>
    public static string DecryptNetworkMessage(string encryptedText, string key)
    {
        try
        {
            var bytes = Convert.FromBase64String(encryptedText);
            using var aes = GetRijndaelManaged(key);
            return Encoding.UTF8.GetString(Decrypt(bytes, aes));
        }
        catch (Exception e) when (e is FormatException or CryptographicException or ArgumentException)
        {
            Log.Error("Decode Exception:" + e.Message);
            return "";
        }
    }

    /// <summary>MD5 of the UTF-8 bytes of <paramref name="plainText"/> as 32 upper-case hex digits.</summary>
    public static string GetMD5Hash(string plainText)
    {
        ArgumentNullException.ThrowIfNull(plainText);
        return GetMD5Hash(Encoding.UTF8.GetBytes(plainText));
    }

    /// <summary>MD5 of <paramref name="plainBytes"/> as 32 upper-case hex digits.</summary>
    public static string GetMD5Hash(byte[] plainBytes)
    {
        ArgumentNullException.ThrowIfNull(plainBytes);
        return Convert.ToHexString(md5.ComputeHash(plainBytes));
    }

    /// <summary>The text encryption of the text's MD5, a "," and the text.</summary>
    public static string EncryptWithChecksum(string plainText, string key)
    {
        ArgumentNullException.ThrowIfNull(plainText);
        return Encrypt(GetMD5Hash(plainText) + "," + plainText, key);
    }

    /// <summary>True, with the text in <paramref name="result"/>, when the decrypted digest matches the text after the first ",".</summary>
    public static bool DecryptWithChecksum(string encryptedText, string key, out string? result)
    {
        result = null;
        string plain = Decrypt(encryptedText, key);
        int comma = plain.IndexOf(',', StringComparison.Ordinal);
        if (comma < 1)
        {
            return false;
        }

        string text = plain[(comma + 1)..];
        if (plain[..comma] != GetMD5Hash(text))
        {
            return false;
        }

        result = text;
        return true;
    }
}
