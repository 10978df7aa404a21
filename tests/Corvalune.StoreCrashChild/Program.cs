using System.Globalization;
using Corvalune.Engine.Core;
using Corvalune.Platform;
using Corvalune.Services.Store;
using Corvalune.StoreCrashChild;

// Usage: Corvalune.StoreCrashChild <data folder> <first counter>
// Prints "open", then writes counter i, i+1, ... until killed, printing
// "ok <key> <counter>" once each write has returned.
string folder = args[0];
long counter = long.Parse(args[1], CultureInfo.InvariantCulture);
Debug.SetSink((level, message) => Console.Error.WriteLine($"{level}: {message}"));
using var output = new StreamWriter(Console.OpenStandardOutput()) { AutoFlush = true };
using var store = new SqliteKeyValueStore(folder);
output.WriteLine("open");
while (true)
{
    KeyValueEntry entry = CrashWrites.EntryFor(counter);
    switch (entry.Value)
    {
        case int integer:
            store.SetInt(entry.Key, integer);
            break;
        case float real:
            store.SetFloat(entry.Key, real);
            break;
        default:
            store.SetString(entry.Key, (string)entry.Value);
            break;
    }
    output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"ok {entry.Key} {counter}"));
    counter++;
}
