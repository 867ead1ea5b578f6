using Vellora.Host.Services;

// Flushes ever-growing values and reports each completed flush on stdout, so the parent knows
// which value must survive a kill.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: Vellora.FlushProbe DATA_DIR");
    return 2;
}
var store = new JsonSettingsStore(args[0], new NullLog());
int start = store.GetInt("monedas", 0);
for (int i = start + 1; ; i++)
{
    store.SetInt("monedas", i);
    store.SetInt("record", i * 3);
    store.Flush();
    Console.Out.WriteLine(i);
    Console.Out.Flush();
}
