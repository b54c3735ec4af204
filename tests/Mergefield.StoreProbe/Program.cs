using Mergefield.Engine.Platform;
using Mergefield.Engine.Storage;

// Usage: StoreProbe <db path> <key> <int value> <text key> <text value>
// Writes both values, prints "written" and sleeps; the test kills it with SIGKILL and reads the file back.
if (args.Length != 5)
{
    Console.Error.WriteLine("usage: StoreProbe <db path> <int key> <int value> <text key> <text value>");
    return 2;
}

var log = new Log(Console.Error.WriteLine);
var store = new SqlitePreferenceStore(args[0], log);
store.SetInt(args[1], int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture));
store.SetString(args[3], args[4]);
Console.Out.WriteLine("written");
Console.Out.Flush();
Thread.Sleep(Timeout.Infinite);
GC.KeepAlive(store);
return 0;
