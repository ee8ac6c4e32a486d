/*
 * Checks how ResourceStore finds textures and texts by a path without extension, in its root
 * folder or among entries registered in memory. Registered entries win over files, a loaded
 * texture is reused, and anything missing, broken or outside the root gives null. Real files are
 * written to a temporary folder first and read back through the store.
 */
using Engine.Resources;
using Engine.Tests.Support;

namespace Engine.Tests.Resources;

public sealed class ResourceStoreTests : IDisposable
{
    /// <summary>
    /// The test framework creates a new instance for each test, so no two tests share a folder, and
    /// Dispose releases it afterwards.
    /// </summary>
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Fact]
    public void Textures_are_found_by_path_without_extension_decoded_once_and_never_outside_the_folder()
    {
        // The root is a subfolder so that Secret.png can lie next to it: a real, decodable picture
        // that only an escape from the root could reach.
        var resources = Path.Combine(folder.Path, "Resources");
        Directory.CreateDirectory(Path.Combine(resources, "Ads"));
        File.WriteAllBytes(Path.Combine(resources, "Ads", "Close Icon.png"), PngWriter.Encode(3, 2, new byte[3 * 2 * 4]));
        File.WriteAllBytes(Path.Combine(resources, "Ads", "Broken.png"), "not a picture"u8.ToArray());
        File.WriteAllBytes(Path.Combine(folder.Path, "Secret.png"), PngWriter.Encode(1, 1, new byte[4]));
        File.WriteAllText(Path.Combine(resources, "Settings.json"), "{\"server\":\"local\"}");
        var store = new ResourceStore(resources);

        var icon = store.LoadTexture("Ads/Close Icon");
        Assert.NotNull(icon);
        Assert.Equal((3, 2), (icon.Width, icon.Height));
        Assert.Equal("Ads/Close Icon", icon.Name);
        Assert.Same(icon, store.LoadTexture("Ads/Close Icon"));
        Assert.Null(store.LoadTexture("Ads/Broken"));
        Assert.Null(store.LoadTexture("Ads/Missing"));
        Assert.Null(store.LoadTexture("../Secret"));
        Assert.Null(store.LoadTexture("Ads/../../Secret"));
        // Path.Combine drops its first part when the second is absolute, so an absolute name would
        // leave the root if it were joined without a check.
        Assert.Null(store.LoadTexture(Path.Combine(folder.Path, "Secret")));
        Assert.Equal("{\"server\":\"local\"}", store.LoadText("Settings"));

        // What is registered in memory comes first.
        store.Register("Settings", "{\"server\":\"test\"}");
        Assert.Equal("{\"server\":\"test\"}", store.LoadText("Settings"));
        // The file's texture is already cached under this name, so registering must displace it,
        // and unregistering must bring back the 3-wide file and not the 5-wide entry.
        store.Register("Ads/Close Icon", PngWriter.Encode(5, 5, new byte[5 * 5 * 4]));
        Assert.Equal(5, store.LoadTexture("Ads/Close Icon")!.Width);
        store.Unregister("Ads/Close Icon");
        Assert.Equal(3, store.LoadTexture("Ads/Close Icon")!.Width);
    }

    [Fact]
    public void A_text_saved_with_a_byte_order_mark_reads_without_it()
    {
        File.WriteAllText(Path.Combine(folder.Path, "Settings.json"), "{\"server\":\"local\"}", new System.Text.UTF8Encoding(encoderShouldEmitUTF8Identifier: true));
        var store = new ResourceStore(folder.Path);
        // The first three bytes are the UTF-8 byte order mark, so registered bytes must lose it
        // just as a file does.
        store.Register("Registered", [0xEF, 0xBB, 0xBF, (byte)'{', (byte)'}']);

        Assert.Equal("{\"server\":\"local\"}", store.LoadText("Settings"));
        Assert.Equal("{}", store.LoadText("Registered"));
    }
}
