/*
 * Checks that a key-value store keeps ints and floats in a JSON file and copes with crashes,
 * damaged files and failed writes. Tests with a host change its context's store, step frames so
 * that the frame loop writes it, and then open a second KeyValueStore on the same path, so the
 * values compared come from disk and not from memory. Others build the store directly and call
 * Save themselves. Failed writes are provoked by putting a directory where the file belongs, and
 * the log shows what was reported. Timing follows the host's clock, which moves as frames are run.
 */
using System.Text;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Storage;
using Engine.Tests.Support;

namespace Engine.Tests.Storage;

public sealed class KeyValueStoreTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of this class for each test and each theory row and disposes it
    /// afterwards, so each case works in a TempFolder of its own.
    /// </summary>
    private readonly TempFolder folder = new();

    /// <summary>
    /// A host given folder.Path as its data folder keeps its store at this same path, which lets a
    /// test read or damage the file from outside.
    /// </summary>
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
        // Setting and deleting keys changes memory only; the file first appears when the step
        // below ends the frame.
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
        // SetFloat dropped the int stored under the same key, so GetInt falls back to its default
        // of 0 instead of returning the earlier 1.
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
        // An empty warning list shows that the truncated leftover was not taken for the store:
        // parsing it would have failed, and 99 would have been the wrong count.
        Assert.Empty(log.Messages(LogLevel.Warning));

        afterCrash.SetInt("Coins", 11);
        afterCrash.Save();
        Assert.False(File.Exists(StorePath + AtomicFile.TemporarySuffix));
        Assert.Equal(11, new KeyValueStore(StorePath, new Log()).GetInt("Coins"));
    }

    /// <summary>
    /// Each row spoils the file at a different level: no content, bytes that are not JSON, a
    /// cut-off object, a root or section of the wrong kind, and single values of the wrong type or
    /// range (1e40 does not fit an int). In the last two rows "Coins" is a valid 10 and only
    /// "Volume" is bad, yet the whole store must read as empty.
    /// </summary>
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
        // A fresh log separates this second reading from the first; no entries means that the file
        // left by Save parses cleanly.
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
        // Assert.Equal compares with Equals, under which NaN equals NaN, so the NaN row can pass
        // here although the == operator would say false.
        Assert.Equal(value, reread.GetFloat("Ratio"));
        Assert.Equal(7, reread.GetInt("Coins"));
    }

    // What the store file holds now under a float key, or null when it has no such key (or no file).
    private float? OnDisk(string key)
    {
        // The file must hold a "floats" object once it exists, because GetProperty throws when the
        // section is missing; only a missing key gives null.
        if (!File.Exists(StorePath))
            return null;
        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllBytes(StorePath));
        return doc.RootElement.GetProperty("floats").TryGetProperty(key, out var value) ? value.GetSingle() : null;
    }

    [Fact]
    public void A_value_changed_every_frame_is_written_at_most_once_a_second_and_a_save_writes_at_once()
    {
        var host = Hosts.WithScene(dataFolder: folder.Path);
        var store = host.Context.Store;
        double Now() => host.Context.Time.RealtimeSinceStartupAsDouble;
        var writes = new List<(double At, float Value)>();
        float? last = null;

        // A slider dragged for three seconds: a new value every frame.
        for (int frame = 1; frame <= 180; frame++)
        {
            store.SetFloat("volume", frame / 180f);
            host.Step();
            // A write is noticed by its effect: the value on disk differs from the last one seen.
            // This works because the slider's value is different on each frame, so two writes
            // cannot look alike.
            if (OnDisk("volume") is float now && now != last)
            {
                writes.Add((Now(), now));
                last = now;
            }
        }

        Assert.Equal(1f / 180f, writes[0].Value); // the first change is written on its own frame
        // With 60 frames a second, writes fall near frames 1, 61 and 121, which makes three; the
        // range leaves room for a fourth where rounding shifts one by a frame.
        Assert.InRange(writes.Count, 3, 4);
        // Zipping the list with itself shifted by one pairs each write with the next. The 1e-9
        // absorbs rounding from adding up frame times.
        Assert.All(writes.Zip(writes.Skip(1)), pair => Assert.True(pair.Second.At - pair.First.At >= StoreSavePolicy.WriteIntervalSeconds - 1e-9, $"writes at {pair.First.At} and {pair.Second.At}"));
        // The drag's last value reaches the file within a second of the drag's end.
        host.RunSeconds(1f);
        Assert.Equal(1f, OnDisk("volume"));

        // A part that saves (the high score) is written at once, so a crash right after keeps it.
        store.SetFloat("volume", 0.5f);
        store.SetInt("HighScore", 4321);
        store.Save();
        var afterCrash = new KeyValueStore(StorePath, new Log());
        // No frame runs between the changes and this read, so Save alone wrote both keys,
        // including the volume that was still subject to the write interval.
        Assert.Equal((4321, 0.5f), (afterCrash.GetInt("HighScore"), afterCrash.GetFloat("volume")));
    }

    [Fact]
    public void Written_in_the_background_a_store_reaches_its_file_and_a_failed_write_is_reported_once_and_tried_again()
    {
        Directory.CreateDirectory(StorePath); // a folder where the store's file belongs, for now
        var host = Hosts.WithScene(dataFolder: folder.Path);
        host.FrameSeconds = 0.25f;
        var store = host.Context.Store;
        store.WriteInBackground = true;
        var log = host.Context.Log;

        store.SetInt("HighScore", 100);
        // The failure happens off the frame loop, so its error reaches the log on some later
        // frame; hence running until it shows up instead of stepping a fixed number of times.
        Assert.True(host.RunUntil(() => log.Messages(LogLevel.Error).Count > 0));
        Assert.StartsWith("Key-value store could not be written to", Assert.Single(log.Messages(LogLevel.Error)), StringComparison.Ordinal);

        Directory.Delete(StorePath);
        store.SetInt("HighScore", 200);
        Assert.True(host.RunUntil(() => log.Contains(LogLevel.Info, "Key-value store written to")));
        // Settles any write still under way before the file is opened for reading.
        BackgroundFileWrites.WaitFor(StorePath);
        Assert.Equal(200, new KeyValueStore(StorePath, new Log()).GetInt("HighScore"));
        // Still the one error from before: neither the retries nor the recovery added another.
        Assert.Single(log.Messages(LogLevel.Error));

        // A save that must reach the disk at once waits for a background write still going.
        store.SetInt("HighScore", 300);
        host.Step();
        store.SetInt("HighScore", 400);
        store.Save();
        // If the background write of 300 landed after Save, the file would end up with 300;
        // reading 400 shows that the order was kept.
        Assert.Equal(400, new KeyValueStore(StorePath, new Log()).GetInt("HighScore"));
    }

    [Fact]
    public void A_store_that_cannot_be_written_reports_one_error_tries_again_at_a_growing_interval_and_recovers()
    {
        // A folder where the store's file belongs.
        Directory.CreateDirectory(StorePath);
        var host = Hosts.WithScene(dataFolder: folder.Path);
        // Quarter-second frames keep every time on the virtual clock exact.
        host.FrameSeconds = 0.25f;
        var log = host.Context.Log;
        double Now() => host.Context.Time.RealtimeSinceStartupAsDouble;
        string temporary = StorePath + AtomicFile.TemporarySuffix;
        var attempts = new List<double>();
        string? lastAttempt = null;

        // A change every frame for a minute; every attempt leaves its own temporary file beside the folder.
        for (int frame = 1; frame <= 240; frame++)
        {
            host.Context.Store.SetInt("Frame", frame);
            host.Step();
            // A failed attempt leaves its temporary file behind, and "Frame" changes on each
            // frame, so new text in that file marks a new attempt.
            string? attempt = File.Exists(temporary) ? File.ReadAllText(temporary) : null;
            if (attempt is not null && attempt != lastAttempt)
            {
                attempts.Add(Now());
                lastAttempt = attempt;
            }
        }

        Assert.Single(log.Messages(LogLevel.Error), m => m.StartsWith("Key-value store could not be written to", StringComparison.Ordinal));
        // Four gaps mean five attempts: with the first at t, the others come at t+2, t+6, t+14 and
        // t+30. Another doubling to 32 would put the next at t+62, past the 60 seconds that 240
        // quarter-second frames cover.
        Assert.Equal(new double[] { 2, 4, 8, 16 }, attempts.Zip(attempts.Skip(1), (a, b) => Math.Round(b - a, 3)));

        // Once the file can be written, the next attempt writes it and says so.
        Directory.Delete(StorePath);
        // Long enough to reach an attempt 32 seconds after the last one. Nothing is set any more,
        // so the 240 read below is the pending value kept through all the failures.
        host.RunSeconds(33f);
        Assert.Equal(240, new KeyValueStore(StorePath, new Log()).GetInt("Frame"));
        Assert.Contains(log.Messages(LogLevel.Info), m => m.StartsWith("Key-value store written to", StringComparison.Ordinal) && m.EndsWith(" again", StringComparison.Ordinal));
        Assert.Single(log.Messages(LogLevel.Error));
    }

    /// <summary>
    /// The reason quotes the offending value as it stands in the JSON, quotation marks included.
    /// 2147483648 is int.MaxValue + 1, so it is refused as an int although it is a whole number.
    /// </summary>
    [Theory]
    [InlineData("""{"ints":{"Coins":5,"HighScore":1.5}}""", "the key \"HighScore\" of \"ints\" holds 1.5, not a whole number")]
    [InlineData("""{"ints":{"Lives":"three"}}""", "the key \"Lives\" of \"ints\" holds \"three\", not a whole number")]
    [InlineData("""{"ints":{"Big":2147483648}}""", "the key \"Big\" of \"ints\" holds 2147483648, not a whole number")]
    [InlineData("""{"floats":{"Volume":"loud"}}""", "the key \"Volume\" of \"floats\" holds \"loud\", not a float")]
    [InlineData("""{"floats":{"Volume":true}}""", "the key \"Volume\" of \"floats\" holds true, not a float")]
    [InlineData("""{"ints":[1,2]}""", "\"ints\" holds a JSON Array, not an object")]
    [InlineData("""[]""", "it holds a JSON Array, not an object")]
    public void A_corrupt_store_starts_empty_with_a_warning_naming_the_file_and_the_key(string json, string reason)
    {
        File.WriteAllText(StorePath, json);
        var log = new Log();

        var store = new KeyValueStore(StorePath, log);

        // Matters for the first row, where "Coins" holds a valid 5 that is dropped because
        // "HighScore" is bad.
        Assert.False(store.HasKey("Coins"));
        Assert.Equal($"Key-value store '{StorePath}' could not be read and starts empty: {reason}", Assert.Single(log.Messages(LogLevel.Warning)));
    }

    // Found by the fuzzer: a key with a lone surrogate, or with bytes that are not UTF-8, threw out of the store's constructor.
    public static TheoryData<byte[]> KeysThatAreNoText => new()
    {
        Encoding.ASCII.GetBytes("""{"ints":{},"fl\ud800oats":{}}"""),
        "{\"ints\":{\"High"u8.ToArray().Concat(new byte[] { 0xEF, 0x72 }).Concat("Score\":1}}"u8.ToArray()).ToArray(),
    };

    [Theory]
    [MemberData(nameof(KeysThatAreNoText))]
    public void A_store_whose_keys_are_not_valid_text_starts_empty_with_a_warning(byte[] content)
    {
        File.WriteAllBytes(StorePath, content);
        var log = new Log();

        var store = new KeyValueStore(StorePath, log);

        Assert.False(store.HasKey("HighScore"));
        Assert.StartsWith($"Key-value store '{StorePath}' could not be read and starts empty: ", Assert.Single(log.Messages(LogLevel.Warning)));
    }

    [Fact]
    public void A_store_file_beyond_its_size_reads_as_empty_with_a_warning_without_being_read()
    {
        // A sparse file of zeros, one byte past the bound.
        using (var stream = File.Create(StorePath))
            stream.SetLength(KeyValueStore.MaxFileBytes + 1);
        var log = new Log();

        var store = new KeyValueStore(StorePath, log);

        Assert.False(store.HasKey("Coins"));
        // Zeros are not JSON either, so a reason that names the size and not a parse error shows
        // that the length is checked first.
        Assert.Contains(log.Messages(LogLevel.Warning), m => m.EndsWith($"could not be read and starts empty: it is {KeyValueStore.MaxFileBytes + 1} bytes, more than the {KeyValueStore.MaxFileBytes} a store can take", StringComparison.Ordinal));
    }

    [Fact]
    public void The_warning_about_a_corrupt_store_reaches_the_host_s_log_sink()
    {
        File.WriteAllText(StorePath, "{\"ints\":{\"Coins\":10");
        var printed = new List<LogEntry>();

        // The sink is passed in with the services because the warning arises while the store is
        // being read; one attached later would miss it.
        var context = new EngineContext(new EngineServices { DataFolder = folder.Path, LogSink = printed.Add });

        Assert.False(context.Store.HasKey("Coins"));
        var warning = Assert.Single(printed);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.StartsWith("Key-value store '", warning.Message);
    }
}
