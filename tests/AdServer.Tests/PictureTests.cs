/*
 * Fetches pictures over HTTP and compares them with the sample files, and checks that a path which
 * is not an exact catalogue name gets an empty 404. Most tests share the class fixture's server
 * and only read from it; the one that needs an extra file starts its own server on a copied data
 * folder. CellBytes cuts frames out of a decoded sheet, and CopyFolder makes the data copies, for
 * MetricsTests too.
 */
using System.Net;
using AdServer.Tests.Support;
using StbImageSharp;

namespace AdServer.Tests;

/// <summary>The picture GETs: by catalogue name only, with the right type and size.</summary>
public sealed class PictureTests(SampleServerFixture fixture) : IClassFixture<SampleServerFixture>
{
    [Fact]
    public async Task Every_catalogue_picture_is_served_as_the_png_file_it_is()
    {
        // Without this an empty catalogue would pass, as the loop would have nothing to check.
        Assert.NotEmpty(fixture.Catalogue.Pictures);
        foreach (var picture in fixture.Catalogue.Pictures)
        {
            using var response = await fixture.Running.Client.GetAsync("AppAds/Pictures/" + picture.Name);
            Assert.Equal(HttpStatusCode.OK, response.StatusCode);
            Assert.Equal("image/png", response.Content.Headers.ContentType?.MediaType);
            var bytes = await response.Content.ReadAsByteArrayAsync();
            Assert.Equal(File.ReadAllBytes(Path.Combine(AdServerDefaults.SampleDataFolder, "pictures", picture.Name)), bytes);

            // An independent decoder reads the whole file at the size its header gives.
            var decoded = ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlue);
            Assert.Equal(PngHeader.SizeOf(bytes), (decoded.Width, decoded.Height));
        }
    }

    [Fact]
    public async Task Each_frame_of_a_sheet_looks_different()
    {
        var sheet = ImageResult.FromMemory(await fixture.Running.Client.GetByteArrayAsync("AppAds/Pictures/starfarm_banner_frames.png"), ColorComponents.RedGreenBlue);
        // The sheet has three columns and two rows of 700 by 100 cells. Frame 4, for example, is
        // column 1 and row 1, so its cell starts at x 700, y 100.
        var cells = Enumerable.Range(0, 6).Select(frame => CellBytes(sheet, frame % 3 * 700, frame / 3 * 100, 700, 100)).ToList();
        // Arrays compare by reference, so six equal cells would still count as distinct. As Base64
        // text they compare by content.
        Assert.Equal(6, cells.Select(Convert.ToBase64String).Distinct().Count());
    }

    /// <summary>
    /// Covers an unknown name, a name in the wrong case, no name, steps out of the folder in
    /// several encodings, and real files asked for under other paths.
    /// </summary>
    [Theory]
    [InlineData("AppAds/Pictures/nosuch.png")]
    [InlineData("AppAds/Pictures/STARFARM_ICON.PNG")]
    [InlineData("AppAds/Pictures/")]
    [InlineData("AppAds/Pictures/..%2Fcatalogue.json")]
    [InlineData("AppAds/Pictures/%2e%2e%2fcatalogue.json")]
    [InlineData("AppAds/Pictures/..%5Ccatalogue.json")]
    [InlineData("AppAds/Pictures/../catalogue.json")]
    [InlineData("AppAds/Pictures/..%2F..%2F..%2F..%2Fetc%2Fpasswd")]
    [InlineData("AppAds/catalogue.json")]
    [InlineData("pictures/starfarm_icon.png")]
    public async Task Anything_but_a_catalogue_picture_name_is_not_found(string path)
    {
        using var response = await fixture.Running.Client.GetAsync(path);
        Assert.Equal(HttpStatusCode.NotFound, response.StatusCode);
        Assert.Empty(await response.Content.ReadAsByteArrayAsync());
    }

    [Fact]
    public async Task A_file_in_the_pictures_folder_that_the_catalogue_does_not_name_is_not_served()
    {
        using var data = new TempFolder();
        CopyFolder(AdServerDefaults.SampleDataFolder, data.Path);
        // The extra file is a copy of a picture that is served, so only its absence from the
        // catalogue can explain the 404.
        File.Copy(Path.Combine(data.Path, "pictures", "starfarm_icon.png"), Path.Combine(data.Path, "pictures", "secret.png"));
        await using var server = await RunningServer.StartAsync(data.Path);

        using var response = await server.Client.GetAsync("AppAds/Pictures/secret.png");
        Assert.Equal(HttpStatusCode.NotFound, response.StatusCode);
    }

    /// <summary>
    /// Copies files with their relative paths, making folders as needed; empty folders are left
    /// out. The target must not hold a file of the same path yet, because File.Copy throws instead
    /// of overwriting.
    /// </summary>
    internal static void CopyFolder(string from, string to)
    {
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    /// <summary>
    /// Copies one rectangle row by row, at three bytes a pixel, so the image must be decoded as
    /// RGB. In a sheet 2100 wide, the cell at x 700, y 100 starts at byte (100 * 2100 + 700) * 3 =
    /// 632100.
    /// </summary>
    private static byte[] CellBytes(ImageResult image, int x, int y, int width, int height)
    {
        var cell = new byte[width * height * 3];
        for (var row = 0; row < height; row++)
        {
            Array.Copy(image.Data, (((y + row) * image.Width) + x) * 3, cell, row * width * 3, width * 3);
        }

        return cell;
    }
}
