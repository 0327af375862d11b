// Child process of the preference crash test: continues the state found in the file and grows it by
// one complete state per flush until it is killed. State n holds "count" = n, "last" = n / 7f and
// "n1" ... "nN" with "nj" = j. Prints "flushed" after its first write.
using CityDrive.Engine.Core;
using CityDrive.Engine.Storage;

if (args.Length != 1)
{
    Console.Error.WriteLine("usage: CityDrive.PreferenceWriter <preference file>");
    return 2;
}

var log = new Logger();
log.AddSink(new ConsoleLogSink());
using var store = new PreferenceStore(args[0], log);
int count = store.GetInt("count");
bool announced = false;
while (true)
{
    count++;
    store.SetInt("n" + count, count);
    store.SetFloat("last", count / 7f);
    store.SetInt("count", count);
    if (!store.Flush())
    {
        return 1;
    }

    if (!announced)
    {
        Console.WriteLine("flushed");
        announced = true;
    }
}
