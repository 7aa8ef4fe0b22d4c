using Quillbloom.Platform.Storage;

// Flushes the settings store in the given folder again and again until the process is killed.
// Every flush writes the same generation number into every key, so a reader can tell a whole
// store from a torn one.
var folder = args[0];
var store = new SettingsStore(folder);
var start = store.GetInt("generation");
Console.WriteLine("ready");
Console.Out.Flush();
for (var generation = start + 1; ; generation++)
{
    store.SetInt("generation", generation);
    for (var k = 0; k < 200; k++)
    {
        store.SetString("name" + k, $"Quillbloom ✿ 名前 {generation} | , \n 🌸 {k}");
        store.SetFloat("value" + k, generation + k / 8f);
    }
    store.Flush();
}
