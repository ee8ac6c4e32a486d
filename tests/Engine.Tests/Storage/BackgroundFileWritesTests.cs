/*
 * Queues writes to real paths in a temporary folder, blocks in WaitFor until they are finished,
 * and only then checks the bytes on disk and what the callbacks received, since both are settled
 * in the background.
 */
using System.Text;
using Engine.Storage;
using Engine.Tests.Support;

namespace Engine.Tests.Storage;

public sealed class BackgroundFileWritesTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Fact]
    public void Writes_of_one_file_in_a_row_leave_the_last_bytes_and_a_wait_sees_them_without_a_leftover()
    {
        string path = folder.File(Path.Combine("nested", "value.dat"));
        for (int i = 0; i < 50; i++)
            BackgroundFileWrites.Write(path, Encoding.UTF8.GetBytes("value " + i));

        // Without this wait the read below could find no file yet, or an earlier value such as
        // "value 12".
        BackgroundFileWrites.WaitFor(path);

        Assert.Equal("value 49", File.ReadAllText(path));
        Assert.False(File.Exists(path + AtomicFile.TemporarySuffix));
    }

    [Fact]
    public void A_write_that_cannot_be_done_hands_its_error_over_and_leaves_later_writes_alone()
    {
        string blocked = folder.File("blocked");
        Directory.CreateDirectory(blocked); // a folder where the file belongs
        string fine = folder.File("fine");
        Exception? failure = null;
        bool fineDone = false;

        // The callback gets the exception on failure and null on success, so one delegate shape
        // serves both outcomes.
        BackgroundFileWrites.Write(blocked, new byte[] { 1 }, e => failure = e);
        BackgroundFileWrites.Write(fine, new byte[] { 2 }, e => fineDone = e is null);
        BackgroundFileWrites.WaitFor(blocked);
        BackgroundFileWrites.WaitFor(fine);

        Assert.IsAssignableFrom<IOException>(failure);
        Assert.True(fineDone);
        Assert.Equal(new byte[] { 2 }, File.ReadAllBytes(fine));
    }
}
