/*
 * Checks the queue that decodes pictures away from the calling thread. Enqueue returns a handle at
 * once, Take waits for that handle's texture or rethrows the decoder's error, and Deliver passes
 * finished textures to the Delivered callback in the order asked. The ordering tests swap in a
 * decoder that uses the first input byte as the texture's width, so a width tells which request it
 * came from. They hold that decoder at an event, because otherwise the asserts on unfinished work
 * would race with it.
 */
using Engine.Core;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public sealed class PictureDecodeQueueTests
{
    [Fact]
    public void Pictures_decode_off_the_calling_thread_one_after_another_in_the_order_asked()
    {
        var caller = Environment.CurrentManagedThreadId;
        // While this gate is shut no decode can finish, so the checks for undecoded handles and a
        // pending count of 5 cannot race with the worker.
        var release = new ManualResetEventSlim();
        var order = new List<int>();
        var threads = new List<int>();
        var queue = new PictureDecodeQueue(bytes =>
        {
            release.Wait();
            // The lock keeps both lists intact even if the queue were to run decodes on more than
            // one thread.
            lock (order)
            {
                order.Add(bytes[0]);
                threads.Add(Environment.CurrentManagedThreadId);
            }
            return new Texture2D(bytes[0], 1);
        });

        var decodes = Enumerable.Range(1, 5).Select(i => queue.Enqueue(new[] { (byte)i })).ToList();
        Assert.All(decodes, d => Assert.False(d.IsDecoded)); // asking returned at once
        Assert.Equal(5, queue.PendingCount);
        release.Set();

        // Take has to wait for each decode. The decoder adds to both lists before it returns its
        // texture, so they are complete once the last Take is back.
        Assert.Equal(new[] { 1, 2, 3, 4, 5 }, decodes.Select(d => d.Take().Width));
        Assert.Equal(new[] { 1, 2, 3, 4, 5 }, order);
        Assert.DoesNotContain(caller, threads);
    }

    [Fact]
    public void Finished_decodes_are_handed_over_one_per_call_in_the_order_asked_and_only_when_done()
    {
        var release = new ManualResetEventSlim();
        var queue = new PictureDecodeQueue(bytes =>
        {
            if (bytes[0] == 1)
                release.Wait();
            return new Texture2D(bytes[0], 1);
        });
        var handed = new List<int>();
        queue.Delivered = texture => handed.Add(texture.Width);
        var first = queue.Enqueue(new byte[] { 1 });
        var second = queue.Enqueue(new byte[] { 2 });

        Assert.False(queue.Deliver()); // the first still decodes, and the second waits its turn
        Assert.Empty(handed);
        release.Set();
        // Decodes run one after another, so once the second is done the first is too, and both are
        // ready before the next Deliver.
        Assert.True(SpinWait.SpinUntil(() => second.IsDecoded, TimeSpan.FromSeconds(30)));

        Assert.True(queue.Deliver());
        Assert.True(first.IsDelivered);
        Assert.False(second.IsDelivered);
        Assert.Equal(1, queue.PendingCount);
        Assert.True(queue.Deliver());
        Assert.False(queue.Deliver());
        Assert.Equal(new[] { 1, 2 }, handed);
        Assert.Equal(0, queue.PendingCount);
    }

    [Fact]
    public void The_engine_hands_a_finished_decode_over_at_the_end_of_a_frame()
    {
        var host = new Engine.Hosting.HeadlessHost();
        var handed = new List<Texture2D>();
        host.Context.Pictures.Delivered = handed.Add;
        var decode = host.Context.Pictures.Enqueue(new Texture2D(2, 3).EncodeToPng());
        // A frame hands over only what is already decoded, so the test waits here to make the
        // single Step below enough.
        Assert.True(SpinWait.SpinUntil(() => decode.IsDecoded, TimeSpan.FromSeconds(30)));

        host.Step();

        Assert.True(decode.IsDelivered);
        Assert.Same(decode.Take(), Assert.Single(handed));
    }

    [Fact]
    public void The_default_decoder_gives_the_texture_a_direct_decode_gives_and_1_x_1_for_missing_bytes()
    {
        var picture = new Texture2D(3, 2);
        // The one red pixel sits away from the origin, so flipped or swapped rows and columns
        // would show in the comparison.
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
