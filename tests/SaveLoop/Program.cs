using Mosswood.Platform;

// Saves the store in a loop so a test can kill it mid-save: state i holds counter = i and a text derived from i.
var file = args[0];
var store = new FileKeyValueStore(file, new ConsoleLog());
for (var i = store.GetInt("counter", 0) + 1; ; i++)
{
    store.SetInt("counter", i);
    store.SetString("text", StateText(i));
    for (var k = 0; k < 30; k++) store.SetString("pad" + k, new string((char)('a' + k % 26), 40 + i % 17));
    store.Save();
    Console.Out.WriteLine("saved " + i);
    Console.Out.Flush();
}

static string StateText(int i) => "state " + i;
