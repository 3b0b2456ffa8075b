namespace Tumbleton.Engine;

/// <summary>The engine log: console and a file in the writable folder, plus optional listeners (tests, console view).</summary>
public static class Log
{
    private static readonly object gate = new();
    private static StreamWriter? file;

    /// <summary>Lines below this level are dropped.</summary>
    public static LogLevel MinimumLevel { get; set; } = LogLevel.Info;

    /// <summary>Whether lines go to the process's standard error stream.</summary>
    public static bool ToConsole { get; set; } = true;

    /// <summary>Raised for every written line, on the thread that wrote it.</summary>
    public static event Action<LogLevel, string>? LineWritten;

    public static void Info(string message) => Write(LogLevel.Info, message);

    public static void Warning(string message) => Write(LogLevel.Warning, message);

    public static void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>Logs an uncaught failure with its type and stack.</summary>
    public static void Exception(Exception exception) => Write(LogLevel.Error, exception.ToString());

    public static void Write(LogLevel level, string message)
    {
        if (level < MinimumLevel)
        {
            return;
        }

        lock (gate)
        {
            if (ToConsole)
            {
                Console.Error.WriteLine(Prefix(level) + message);
            }

            file?.WriteLine(DateTime.Now.ToString("HH:mm:ss.fff ") + Prefix(level) + message);
        }

        LineWritten?.Invoke(level, message);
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
            }
            catch (IOException e)
            {
                Console.Error.WriteLine("[error] cannot open log file " + path + ": " + e.Message);
            }
            catch (UnauthorizedAccessException e)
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
