using System.Globalization;
using Mergefield.Engine.Platform;
using Mergefield.Engine.Storage;
using Mergefield.StoreProbe;

// StoreProbe <db> <int key> <int value> <text key> <text value>
//   writes both values, prints "written" and sleeps until killed.
// StoreProbe script <db> <kill before write N, 0 for none>
//   plays a fixed game on the store, printing every commit and action (see ScriptedGame).
// StoreProbe churn <db>
//   commits a rising counter in bursts with pauses (as a battle's hits come), printing "commit N" after each, until killed.
// StoreProbe inspect <db>
//   takes the folder's lock, opens the profile, prints what the store made of it, tries one write.
// StoreProbe play <db> <seed>
//   plays random actions for ever, printing every commit, until killed.
if (args.Length == 3 && args[0] is "script" or "play")
{
    int n = int.Parse(args[2], CultureInfo.InvariantCulture);
    return args[0] == "script" ? ScriptedGame.RunScript(args[1], n) : ScriptedGame.RunRandom(args[1], n);
}
if (args.Length == 2 && args[0] == "churn")
{
    var churned = new SqlitePreferenceStore(args[1], new Log(Console.Error.WriteLine));
    int value = churned.GetInt("churn");
    Console.Out.WriteLine($"opened {value}");
    for (int burst = 0; ; burst++)
    {
        // Bursts longer than a checkpoint's worth of commits, pauses longer than the quiet it waits for.
        for (int i = 0; i < 300; i++)
        {
            churned.SetInt("churn", ++value);
            Console.Out.WriteLine($"commit {value}");
        }
        Console.Out.Flush();
        Thread.Sleep(burst % 2 == 0 ? 400 : 50);
    }
}
if (args.Length == 2 && args[0] == "inspect")
{
    // Takes the folder's lock and opens the profile as the game would, tries one write, and says what happened.
    using var folderLock = DataFolderLock.TryAcquire(Path.GetDirectoryName(Path.GetFullPath(args[1]))!, out string? lockError);
    Console.Out.WriteLine(folderLock is null ? $"lock refused: {lockError}" : folderLock.Note is null ? "lock held" : $"lock none: {folderLock.Note}");
    var lines = new Log(Console.Out.WriteLine);
    using var s = new SqlitePreferenceStore(args[1], lines);
    Console.Out.WriteLine($"loaded {s.ValuesLoaded} problem {s.SaveProblem ?? "none"} moved {s.MovedAsidePath ?? "none"}");
    Console.Out.WriteLine($"long_coin {s.GetString("long_coin")} level_unlock {s.GetInt("level_unlock")}");
    s.SetString("long_coin", "1");
    Console.Out.WriteLine($"retry {s.RetrySaving()} problem {s.SaveProblem ?? "none"}");
    return 0;
}
if (args.Length != 5)
{
    Console.Error.WriteLine("usage: StoreProbe <db path> <int key> <int value> <text key> <text value> | script <db> <n> | play <db> <seed>");
    return 2;
}

var log = new Log(Console.Error.WriteLine);
var store = new SqlitePreferenceStore(args[0], log);
store.SetInt(args[1], int.Parse(args[2], CultureInfo.InvariantCulture));
store.SetString(args[3], args[4]);
Console.Out.WriteLine("written");
Console.Out.Flush();
Thread.Sleep(Timeout.Infinite);
GC.KeepAlive(store);
return 0;
