using Tumbleton.Desktop;
using Tumbleton.Engine;

Folders.Configure("tumbleton", "TUMBLETON");
LaunchOptions options;
try
{
    options = LaunchOptions.Parse(args);
}
catch (ArgumentException e)
{
    Console.Error.WriteLine(e.Message);
    Console.Error.WriteLine(LaunchOptions.Usage);
    return 2;
}

if (options.Help)
{
    Console.WriteLine(LaunchOptions.Usage);
    return 0;
}

if (options.DataDir is not null)
{
    Folders.Writable = options.DataDir;
}

Log.OpenFile(Path.Combine(Folders.Writable, "logs", "game.log"));
Log.Info("saves and logs in " + Folders.Writable + "; content from " + Folders.Assets);
try
{
    return Launcher.Run(options);
}
finally
{
    Log.CloseFile();
}
