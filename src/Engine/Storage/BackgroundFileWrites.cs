namespace Engine.Storage;

/// <summary>
/// Atomic whole-file writes done on a worker, one after another in the order they were asked for,
/// so a frame that stores something does not wait for the disk (a flush to disk takes
/// milliseconds). A write of a file that is still waiting its turn replaces the waiting bytes.
/// A read of a file waits for its pending write first (<see cref="WaitFor"/>), so every reader
/// in the process sees the last bytes stored.
/// </summary>
internal static class BackgroundFileWrites
{
    private static readonly object Gate = new();
    private static readonly Queue<PendingWrite> Queue = new();
    private static readonly Dictionary<string, PendingWrite> Latest = new(StringComparer.Ordinal);
    private static bool draining;

    /// <summary>Whether any write has not been done yet.</summary>
    public static bool AnyPending
    {
        get { lock (Gate) return Latest.Count > 0; }
    }

    /// <summary>
    /// Writes <paramref name="bytes"/> (kept, not copied: the caller hands them over) as the file's
    /// whole content on the worker; <paramref name="done"/> runs there afterwards, with the exception
    /// when the write failed (IO or access), the old file intact.
    /// </summary>
    public static void Write(string path, ReadOnlyMemory<byte> bytes, Action<Exception?>? done = null)
    {
        path = Path.GetFullPath(path);
        lock (Gate)
        {
            if (Latest.TryGetValue(path, out var waiting) && !waiting.Started)
            {
                waiting.Bytes = bytes;
                waiting.Done += done;
                return;
            }
            var write = new PendingWrite(path, bytes, done);
            Queue.Enqueue(write);
            Latest[path] = write;
            if (!draining)
            {
                draining = true;
                ThreadPool.UnsafeQueueUserWorkItem(static _ => Drain(), null);
            }
        }
    }

    /// <summary>Blocks until the file has no write pending.</summary>
    public static void WaitFor(string path)
    {
        path = Path.GetFullPath(path);
        lock (Gate)
        {
            while (Latest.ContainsKey(path))
                Monitor.Wait(Gate);
        }
    }

    /// <summary>Blocks until every write asked for so far is done: before the process ends, say.</summary>
    public static void WaitForAll()
    {
        lock (Gate)
        {
            while (Latest.Count > 0)
                Monitor.Wait(Gate);
        }
    }

    private static void Drain()
    {
        while (true)
        {
            PendingWrite write;
            lock (Gate)
            {
                if (Queue.Count == 0)
                {
                    draining = false;
                    return;
                }
                write = Queue.Dequeue();
                write.Started = true;
            }
            Exception? failure = null;
            try
            {
                AtomicFile.WriteAllBytes(write.Path, write.Bytes.Span);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                failure = e;
            }
            try
            {
                write.Done?.Invoke(failure);
            }
            finally
            {
                lock (Gate)
                {
                    if (Latest.TryGetValue(write.Path, out var latest) && ReferenceEquals(latest, write))
                        Latest.Remove(write.Path);
                    Monitor.PulseAll(Gate);
                }
            }
        }
    }

    private sealed class PendingWrite(string path, ReadOnlyMemory<byte> bytes, Action<Exception?>? done)
    {
        public string Path { get; } = path;
        public ReadOnlyMemory<byte> Bytes { get; set; } = bytes;
        public Action<Exception?>? Done { get; set; } = done;
        public bool Started { get; set; }
    }
}
