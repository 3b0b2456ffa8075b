using System.Reflection;
using Tumbleton.Engine;

namespace Corvane.Utils;

/// <summary>
/// Files under the application's writable folder, and optional encoding of stored text. A relative path that would
/// leave the writable folder (a "..", a rooted path, a link pointing out) is refused: a logged line and a neutral result.
/// </summary>
public static class FileUtilities
{
    /// <summary>Whether <see cref="EncodeData"/> and <see cref="DecodeData"/> encrypt.</summary>
    public static bool IS_ENCYPT_GAME = true;

    /// <summary>The stored-text key, a build setting. Never log or display it.</summary>
    internal static readonly string ENCYPT_GAME_KEY = StoredTextKey();

    /// <summary>The writable folder's path.</summary>
    public static string GetWritableFolder() => Folders.Writable;

    /// <summary>The writable folder's path + "/" + <paramref name="relativeFilePath"/>.</summary>
    public static string GetWritablePath(string relativeFilePath) => GetWritableFolder() + "/" + relativeFilePath;

    /// <summary>Creates writable folder + "/" + <paramref name="folder"/> when missing.</summary>
    public static void CreateDirectory(string folder)
    {
        if (Resolve(folder, false) is { } path && !Directory.Exists(path))
        {
            Directory.CreateDirectory(path);
        }
    }

    /// <summary>All bytes of the file, or null when the path is empty, refused or the file is missing.</summary>
    public static byte[]? LoadFile(string? filePath, bool isAbsolutePath = false)
    {
        if (Resolve(filePath, isAbsolutePath) is not { } path || !File.Exists(path))
        {
            return null;
        }

        return File.ReadAllBytes(path);
    }

    /// <summary>The paths of the files directly in the folder, or null when the path is empty, refused or missing.</summary>
    public static string[]? GetFiles(string? directoryPath, bool isAbsolutePath = false)
    {
        if (Resolve(directoryPath, isAbsolutePath) is not { } path || !Directory.Exists(path))
        {
            return null;
        }

        return Directory.GetFiles(path);
    }

    /// <summary>Whether the file exists; creates its parent folder when missing (even though it only asks).</summary>
    public static bool IsFileExist(string? filePath, bool isAbsolutePath = false)
    {
        if (Resolve(filePath, isAbsolutePath) is not { } path)
        {
            return false;
        }

        CreateParent(path);
        return File.Exists(path);
    }

    /// <summary>Writes all bytes, replacing the file whole (never torn), creating its folder; returns the full path (null when empty or refused).</summary>
    public static string? SaveFile(byte[] bytes, string? filePath, bool isAbsolutePath = false, bool isSaveResource = false)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        if (Resolve(filePath, isAbsolutePath) is not { } path)
        {
            return null;
        }

        AtomicFile.WriteAllBytes(path, bytes);
        return path;
    }

    /// <summary>As <see cref="SaveFile"/> with an absolute path: it asks the engine for nothing, so a worker thread may call it.</summary>
    public static string? SaveFileOtherThread(byte[] bytes, string? filePath)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        if (string.IsNullOrEmpty(filePath))
        {
            return null;
        }

        AtomicFile.WriteAllBytes(filePath, bytes);
        return filePath;
    }

    /// <summary>Deletes the file; true when it existed.</summary>
    public static bool DeleteFile(string? filePath, bool isAbsolutePath = false)
    {
        if (Resolve(filePath, isAbsolutePath) is not { } path || !File.Exists(path))
        {
            return false;
        }

        File.Delete(path);
        return true;
    }

    /// <summary>The text encrypted under the stored-text key when <see cref="IS_ENCYPT_GAME"/>; else unchanged.</summary>
    public static string EncodeData(string rawText) => IS_ENCYPT_GAME ? Encryption.Encrypt(rawText, ENCYPT_GAME_KEY) : rawText;

    /// <summary>The decryption under the stored-text key, or the text itself when it does not decode (or encoding is off).</summary>
    public static string DecodeData(string encodeText)
    {
        if (!IS_ENCYPT_GAME)
        {
            return encodeText;
        }

        string? unchanged = null;
        string decoded = Encryption.Decrypt(encodeText, ENCYPT_GAME_KEY, ok =>
        {
            if (!ok)
            {
                unchanged = encodeText;
            }
        });
        return unchanged ?? decoded;
    }

    /// <summary>
    /// The full path of <paramref name="filePath"/>; a relative one inside the writable folder only. Null for an empty
    /// path and for a refused one.
    /// </summary>
    internal static string? Resolve(string? filePath, bool isAbsolutePath)
    {
        if (string.IsNullOrEmpty(filePath))
        {
            return null;
        }

        if (isAbsolutePath)
        {
            return filePath;
        }

        string root = Path.GetFullPath(GetWritableFolder());
        if (Path.IsPathRooted(filePath) || !Within(root, Path.GetFullPath(GetWritablePath(filePath))) || LinksOut(root, filePath))
        {
            Log.Warning("refused a path outside the writable folder: " + filePath);
            return null;
        }

        return Path.GetFullPath(GetWritablePath(filePath));
    }

    private static bool Within(string root, string full)
    {
        string prefix = Path.EndsInDirectorySeparator(root) ? root : root + Path.DirectorySeparatorChar;
        return full.StartsWith(prefix, StringComparison.Ordinal) || full == root;
    }

    // a link on the way (a folder or the file itself) must point inside the writable folder too
    private static bool LinksOut(string root, string relative)
    {
        string current = root;
        foreach (var piece in relative.Split(['/', '\\'], StringSplitOptions.RemoveEmptyEntries))
        {
            current = Path.Combine(current, piece);
            FileSystemInfo info = Directory.Exists(current) ? new DirectoryInfo(current) : new FileInfo(current);
            if (!info.Exists)
            {
                return false;
            }

            if (info.LinkTarget is not null)
            {
                var target = info.ResolveLinkTarget(returnFinalTarget: true);
                if (target is null || !Within(root, Path.GetFullPath(target.FullName)))
                {
                    return true;
                }
            }
        }

        return false;
    }

    private static void CreateParent(string path)
    {
        string? parent = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(parent) && !Directory.Exists(parent))
        {
            Directory.CreateDirectory(parent);
        }
    }

    private static string StoredTextKey()
    {
        foreach (var attribute in typeof(FileUtilities).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>())
        {
            if (attribute.Key == "StoredTextKey" && !string.IsNullOrEmpty(attribute.Value))
            {
                return attribute.Value;
            }
        }

        throw new InvalidOperationException("the build has no stored-text key (TUMBLETON_STORED_TEXT_KEY)");
    }
}
