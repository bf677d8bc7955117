using System.Globalization;
using Sinkball.Engine.Storage;
using Sinkball.StoreWriter;

// Usage: Sinkball.StoreWriter <data folder> [batch]
// Continues the counter found in the store; after both values of a step are committed it prints
// "committed <n>", and "ready" once after the first step. With "batch" both values of a step
// go into one transaction; otherwise each is its own.
if (args.Length is not (1 or 2) || (args.Length == 2 && args[1] != WrittenValues.BatchMode))
{
    Console.Error.WriteLine("usage: Sinkball.StoreWriter <data folder> [batch]");
    return 2;
}

bool batch = args.Length == 2;

using PreferencesStore store = PreferencesStore.Open(args[0]);
if (store.DatabasePath == null)
{
    Console.Error.WriteLine("the store fell back to memory");
    return 1;
}

int counter = store.GetInt(WrittenValues.CounterKey);
bool ready = false;
while (true)
{
    counter++;
    using (batch ? store.BeginBatch() : default)
    {
        store.SetInt(WrittenValues.CounterKey, counter);
        store.SetString(WrittenValues.TextKey, WrittenValues.TextFor(counter));
    }

    Console.WriteLine(WrittenValues.CommittedPrefix + counter.ToString(CultureInfo.InvariantCulture));
    if (!ready)
    {
        Console.WriteLine(WrittenValues.ReadyLine);
        ready = true;
    }
}
