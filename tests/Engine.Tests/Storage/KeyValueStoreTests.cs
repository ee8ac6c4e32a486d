using System.Text;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Storage;
using Engine.Tests.Support;

namespace Engine.Tests.Storage;

public sealed class KeyValueStoreTests : IDisposable
{
    private readonly TempFolder folder = new();

    private string StorePath => folder.File(EngineContext.StoreFileName);

    public void Dispose() => folder.Dispose();

    [Fact]
    public void Ints_and_floats_written_at_the_end_of_a_frame_read_back_from_the_file()
    {
        var host = Hosts.WithScene(dataFolder: folder.Path);
        var store = host.Context.Store;
        store.SetInt("HighScore", 12345);
        store.SetInt("Lowest", int.MinValue);
        store.SetInt("Highest", int.MaxValue);
        store.SetFloat("Volume", 0.7f);
        store.SetFloat("Tiny", float.Epsilon);
        store.SetFloat("Huge", -float.MaxValue);
        store.SetFloat("Third", 1f / 3f);
        store.SetInt("Replaced", 1);
        store.SetFloat("Replaced", 2.5f); // a key holds one kind of value at a time
        store.SetInt("Deleted", 9);
        store.DeleteKey("Deleted");
        Assert.False(File.Exists(StorePath));

        host.Step();

        var reread = new KeyValueStore(StorePath, new Log());
        Assert.Equal(12345, reread.GetInt("HighScore"));
        Assert.Equal(int.MinValue, reread.GetInt("Lowest"));
        Assert.Equal(int.MaxValue, reread.GetInt("Highest"));
        Assert.Equal(0.7f, reread.GetFloat("Volume"));
        Assert.Equal(float.Epsilon, reread.GetFloat("Tiny"));
        Assert.Equal(-float.MaxValue, reread.GetFloat("Huge"));
        Assert.Equal(1f / 3f, reread.GetFloat("Third"));
        Assert.Equal(2.5f, reread.GetFloat("Replaced"));
        Assert.Equal(0, reread.GetInt("Replaced"));
        Assert.False(reread.HasKey("Deleted"));
        Assert.Equal(-1, reread.GetInt("Missing", -1));
        Assert.False(File.Exists(StorePath + AtomicFile.TemporarySuffix));
    }

    [Fact]
    public void A_crash_between_write_and_rename_leaves_the_old_store_and_the_next_save_replaces_the_leftover()
    {
        var first = new KeyValueStore(StorePath, new Log());
        first.SetInt("Coins", 10);
        first.Save();
        // The process died after writing part of the next temporary file, before the rename.
        File.WriteAllText(StorePath + AtomicFile.TemporarySuffix, "{\"ints\":{\"Coins\":99");

        var log = new Log();
        var afterCrash = new KeyValueStore(StorePath, log);
        Assert.Equal(10, afterCrash.GetInt("Coins"));
        Assert.Empty(log.Messages(LogLevel.Warning));

        afterCrash.SetInt("Coins", 11);
        afterCrash.Save();
        Assert.False(File.Exists(StorePath + AtomicFile.TemporarySuffix));
        Assert.Equal(11, new KeyValueStore(StorePath, new Log()).GetInt("Coins"));
    }

    public static TheoryData<byte[]> CorruptStores => new()
    {
        Array.Empty<byte>(),
        new byte[] { 0xFF, 0xFE, 0x00, 0x13, 0x37 },
        Encoding.UTF8.GetBytes("{\"ints\":{\"Coins\":10"),
        Encoding.UTF8.GetBytes("[1, 2, 3]"),
        Encoding.UTF8.GetBytes("{\"ints\":{\"Coins\":\"ten\"}}"),
        Encoding.UTF8.GetBytes("{\"ints\":{\"Coins\":1e40}}"),
        Encoding.UTF8.GetBytes("{\"ints\":[1],\"floats\":{}}"),
        Encoding.UTF8.GetBytes("{\"ints\":{\"Coins\":10},\"floats\":{\"Volume\":true}}"),
        Encoding.UTF8.GetBytes("{\"ints\":{\"Coins\":10},\"floats\":{\"Volume\":\"0.5\"}}"),
    };

    [Theory]
    [MemberData(nameof(CorruptStores))]
    public void A_corrupt_store_reads_as_empty_with_a_warning_and_is_replaced_on_the_next_write(byte[] content)
    {
        File.WriteAllBytes(StorePath, content);
        var log = new Log();
        var store = new KeyValueStore(StorePath, log);

        Assert.False(store.HasKey("Coins"));
        Assert.False(store.HasKey("Volume"));
        Assert.Single(log.Messages(LogLevel.Warning));

        store.SetInt("Coins", 3);
        store.Save();
        var reread = new Log();
        Assert.Equal(3, new KeyValueStore(StorePath, reread).GetInt("Coins"));
        Assert.Empty(reread.Entries);
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    public void A_float_that_JSON_has_no_number_for_is_kept_without_breaking_the_frame(float value)
    {
        var host = Hosts.WithScene(dataFolder: folder.Path);
        host.Context.Store.SetInt("Coins", 7);
        host.Context.Store.SetFloat("Ratio", value);

        host.Step();

        var reread = new KeyValueStore(StorePath, new Log());
        Assert.Equal(value, reread.GetFloat("Ratio"));
        Assert.Equal(7, reread.GetInt("Coins"));
    }
}
