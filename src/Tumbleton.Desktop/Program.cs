using System.CommandLine.Help;
using Tumbleton.Boot;
using Tumbleton.Desktop;
using Tumbleton.Engine;
using Tumbleton.Engine.Demo;

LastChance.Install();

// the product's folder and environment variables are the host's to name
Folders.Configure("tumbleton", "TUMBLETON");
// the game's first file read and compiles run on workers while the command line is read and the log opened
var preload = TumbletonGame.Preload();
var commandLine = new CommandLine();
var parsed = commandLine.Parse(args);
if (parsed.Errors.Count > 0 && parsed.Action is not HelpAction)
{
    foreach (var error in parsed.Errors)
    {
        Console.Error.WriteLine(error.Message);
    }

    Console.Error.WriteLine("(see --help)");
    return 2;
}

commandLine.Root.SetAction(result =>
{
    var host = commandLine.Host(result);
    IEntry entry = host.Demo ? new DemoEntry() : new TumbletonGame(commandLine.Game(result) with { Seed = host.Seed }, Console.Out, preload: preload);
    return Launcher.Run(host, entry);
});
return parsed.Invoke();
