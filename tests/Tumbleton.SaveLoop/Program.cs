using System.Globalization;
using Tumbleton.Engine;

// Saves the preferences store in a loop, as fast as it can, for a parent that kills it at random moments.
// Each save holds a counter and a payload made from that counter (so a file mixing two saves shows), and the
// counter is printed only once the save has returned: the file on disk must never be older than the last line.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: Tumbleton.SaveLoop PREFS_FILE");
    return 2;
}

Log.ToConsole = false;
var store = new PrefsStore(args[0]);
int counter = store.GetInt("counter");
var random = new Random();
while (true)
{
    counter++;
    store.SetInt("counter", counter);
    store.SetString("payload", Payload(counter, random.Next(1, 4000)));
    store.SetFloat("half", counter / 2f);
    store.Save();
    if (store.IsDirty)
    {
        Console.Error.WriteLine("a save failed");
        return 1;
    }

    Console.Out.WriteLine(counter.ToString(CultureInfo.InvariantCulture));
}

// the counter repeated: a length that changes from save to save, so a torn write cannot look whole
static string Payload(int counter, int repeats) =>
    string.Concat(Enumerable.Repeat(counter.ToString(CultureInfo.InvariantCulture) + ";", repeats));
