using DinoOrbs.Engine;

// Saves the preference store over and over until killed, so a test can kill it mid-write.
// Every save holds a counter under two keys; a store that opens must show them equal.
if (args.Length < 1) { Console.Error.WriteLine("usage: DinoOrbs.StoreWriter FILE"); return 2; }
Debug.ConsoleEnabled = false;
var store = new PreferenceStore(args[0]);
int n = store.GetInt("counter", 0);
Console.WriteLine("ready");
Console.Out.Flush();
while (true)
{
    n++;
    store.SetInt("counter", n);
    store.SetString("copy", n.ToString());
    store.SetString("padding", new string('x', 2000 + n % 997));
    store.Save();
}
