// the log is the one engine piece that writes to the console (for the hosts), and its file lines carry the wall clock
#pragma warning disable RS0030
namespace Tumbleton.Engine;

/// <summary>The engine log: console and a file in the writable folder, plus optional listeners (tests, console view).</summary>
public static class Log
{
    private static readonly object gate = new();
    private static StreamWriter? file;
    private static string filePath = "";

    /// <summary>Lines below this level are dropped.</summary>
    public static LogLevel MinimumLevel { get; set; } = LogLevel.Info;

    /// <summary>Whether lines go to the process's standard error stream.</summary>
    public static bool ToConsole { get; set; } = true;

    /// <summary>Raised for every written line, on the thread that wrote it.</summary>
    public static event Action<LogLevel, string>? LineWritten;

    /// <summary>Lines reach a log file (it was opened and has not failed).</summary>
    public static bool HasFile => file is not null;

    /// <summary>True when a line at <paramref name="level"/> would reach the console, the file or a listener: a caller skips building one nobody reads.</summary>
    public static bool Wants(LogLevel level) => level >= MinimumLevel && (ToConsole || file is not null || LineWritten is not null);

    public static void Info(string message) => Write(LogLevel.Info, message);

    public static void Warning(string message) => Write(LogLevel.Warning, message);

    public static void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>
    /// Logs an uncaught failure: its type and message on the console, with its stack in the log file; a
    /// <paramref name="context"/> (what became of it) leads both.
    /// </summary>
    public static void Exception(Exception exception, string? context = null)
    {
        ArgumentNullException.ThrowIfNull(exception);
        string lead = context is null ? "" : context + ": ";
        Write(LogLevel.Error, lead + exception, lead + exception.GetType().Name + ": " + exception.Message);
    }

    public static void Write(LogLevel level, string message) => Write(level, message, message);

    // the console gets one line a failure; a player is not shown a stack, the log file keeps it
    private static void Write(LogLevel level, string message, string consoleText)
    {
        if (level < MinimumLevel)
        {
            return;
        }

        lock (gate)
        {
            if (ToConsole)
            {
                Console.Error.WriteLine(Prefix(level) + (ReferenceEquals(message, consoleText) || file is null ? consoleText : consoleText + " (details in " + filePath + ")"));
            }

            WriteToFile(DateTime.Now.ToString("HH:mm:ss.fff ") + Prefix(level) + message);
        }

        LineWritten?.Invoke(level, message);
    }

    // a full disk must not stop the game: the file is given up with one line on the console, which goes on
    private static void WriteToFile(string line)
    {
        if (file is null)
        {
            return;
        }

        try
        {
            file.WriteLine(line);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            var broken = file;
            file = null;
            try
            {
                broken.Dispose();
            }
            catch (IOException)
            {
                // its buffer cannot reach the disk either
            }

            if (ToConsole)
            {
                Console.Error.WriteLine("[error] the log file " + filePath + " could not be written (" + e.Message + "); logging to the console only");
            }
        }
    }

    /// <summary>Starts (or moves) the log file; the previous run's file is kept as a ".prev" copy.</summary>
    public static void OpenFile(string path)
    {
        lock (gate)
        {
            file?.Dispose();
            file = null;
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
                if (File.Exists(path))
                {
                    File.Copy(path, path + ".prev", overwrite: true);
                }

                file = new StreamWriter(path, append: false) { AutoFlush = true };
                filePath = path;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine("[error] cannot open log file " + path + ": " + e.Message);
            }
        }
    }

    public static void CloseFile()
    {
        lock (gate)
        {
            file?.Dispose();
            file = null;
        }
    }

    private static string Prefix(LogLevel level) => level switch
    {
        LogLevel.Warning => "[warning] ",
        LogLevel.Error => "[error] ",
        _ => "[info] ",
    };
}
