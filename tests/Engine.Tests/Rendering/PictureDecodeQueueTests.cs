using Engine.Core;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public sealed class PictureDecodeQueueTests
{
    [Fact]
    public void Pictures_decode_off_the_calling_thread_one_after_another_in_the_order_asked()
    {
        var caller = Environment.CurrentManagedThreadId;
        var release = new ManualResetEventSlim();
        var order = new List<int>();
        var threads = new List<int>();
        var queue = new PictureDecodeQueue(bytes =>
        {
            release.Wait();
            lock (order)
            {
                order.Add(bytes[0]);
                threads.Add(Environment.CurrentManagedThreadId);
            }
            return new Texture2D(bytes[0], 1);
        });

        var decodes = Enumerable.Range(1, 5).Select(i => queue.Enqueue(new[] { (byte)i })).ToList();
        Assert.All(decodes, d => Assert.False(d.IsCompleted)); // asking returned at once
        Assert.Equal(5, queue.PendingCount);
        release.Set();

        Assert.Equal(new[] { 1, 2, 3, 4, 5 }, decodes.Select(d => d.Take().Width));
        Assert.Equal(new[] { 1, 2, 3, 4, 5 }, order);
        Assert.DoesNotContain(caller, threads);
        Assert.True(SpinWait.SpinUntil(() => queue.PendingCount == 0, TimeSpan.FromSeconds(30)));
    }

    [Fact]
    public void The_default_decoder_gives_the_texture_a_direct_decode_gives_and_1_x_1_for_missing_bytes()
    {
        var picture = new Texture2D(3, 2);
        picture.SetPixel(2, 1, Color.Red);
        var png = picture.EncodeToPng();
        var queue = new PictureDecodeQueue();

        var decoded = queue.Enqueue(png).Take();
        var missing = queue.Enqueue(null).Take();

        Assert.Equal((3, 2), (decoded.Width, decoded.Height));
        Assert.Equal(Texture2D.FromImageBytes(png).Pixels, decoded.Pixels);
        Assert.Equal((1, 1), (missing.Width, missing.Height));
    }

    [Fact]
    public void A_decoder_that_throws_hands_its_error_to_the_taker_and_the_next_decode_still_runs()
    {
        var queue = new PictureDecodeQueue(bytes => bytes.Length == 0 ? throw new InvalidOperationException("bad picture") : new Texture2D(2, 2));

        var failing = queue.Enqueue(Array.Empty<byte>());
        var next = queue.Enqueue(new byte[] { 1 });

        Assert.Equal("bad picture", Assert.Throws<InvalidOperationException>(() => failing.Take()).Message);
        Assert.Equal(2, next.Take().Width);
    }
}
