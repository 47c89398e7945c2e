using Catchfire.Platform.Prefs;

// Saves a counter through the game's preference file until it is killed: each round raises
// "counter" by one and sets "money" to half of it, flushes both in one save, and only then
// prints the counter, so a printed value is one the file has been told to keep.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: Catchfire.PrefsWriter FOLDER");
    return 2;
}
using var store = SqlitePreferenceStore.Open(Path.Combine(args[0], SqlitePreferenceStore.FileName));
var failed = false;
store.Problem = problem =>
{
    failed = true;
    Console.Error.WriteLine($"error: {problem}");
};
var counter = store.GetInt("counter");
while (!failed)
{
    counter++;
    store.SetInt("counter", counter);
    store.SetFloat("money", counter * 0.5f);
    store.Flush();
    if (!failed) Console.Out.WriteLine(counter);
}
return 1;
