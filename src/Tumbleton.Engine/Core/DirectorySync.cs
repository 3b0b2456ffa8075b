using System.Runtime.InteropServices;

namespace Tumbleton.Engine;

/// <summary>Flushes a folder's entries to disk, so a rename inside it survives a power loss (Linux; elsewhere nothing to do).</summary>
internal static partial class DirectorySync
{
    // O_RDONLY | O_CLOEXEC; the same on every Linux architecture (O_DIRECTORY is not, and is not needed)
    private const int OpenFlags = 0x80000;

    /// <summary>True when the folder was synced; false where that is not done or it failed (never throws).</summary>
    public static bool Flush(string directory)
    {
        if (!OperatingSystem.IsLinux())
        {
            return false;
        }

        try
        {
            int fd = Open(directory, OpenFlags);
            if (fd < 0)
            {
                return false;
            }

            try
            {
                return Fsync(fd) == 0;
            }
            finally
            {
                _ = Close(fd);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static partial int Fsync(int fd);

    [LibraryImport("libc", EntryPoint = "close", SetLastError = true)]
    private static partial int Close(int fd);
}
