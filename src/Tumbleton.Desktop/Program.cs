using System.CommandLine.Help;
using Tumbleton.Desktop;
using Tumbleton.Engine;

LastChance.Install();

// the product's folder and environment variables are the host's to name
Folders.Configure("tumbleton", "TUMBLETON");
Launcher.Preload();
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
    return Launcher.Run(host, commandLine.Game(result) with { Seed = host.Seed });
});
return parsed.Invoke();
