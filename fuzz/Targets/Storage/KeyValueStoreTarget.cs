using Engine.Diagnostics;
using Engine.Storage;

namespace FuzzTargets.Storage;

/// <summary>The engine's key-value store file ("prefs.json"), read as the store reads it when it is made; a file it cannot read starts it empty with a warning.</summary>
public sealed class KeyValueStoreTarget : IFuzzTarget
{
    public string Name => "key-value-store";

    public void Run(byte[] input)
    {
        string path = ScratchFolder.Write("prefs.json", input);
        var store = new KeyValueStore(path, new Log(), clock: static () => 0);
        store.HasKey("HighScore");
    }
}
