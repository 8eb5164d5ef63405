using System.Buffers;
using System.Text.Json;
using Engine;

namespace Kestrel;

// Writing snapshots off the main thread. A snapshot is exported into a buffer from a small pool and handed to one work
// item that the thread pool runs while snapshots wait, so a save during play makes nothing on the main thread once the
// buffers have grown to the save's size.
public sealed partial class SaveFile
{
    private readonly object _queueLock = new();
    private readonly Queue<PendingSnapshot> _queued = new();
    private readonly Stack<ArrayBufferWriter<byte>> _freeBuffers = new();
    private SnapshotWriter? _snapshotWriter;
    private Utf8JsonWriter? _exportWriter;
    private bool _writerQueued;

    /// <summary>Starts writing the current image on a worker thread; an older snapshot never overwrites a newer one.</summary>
    public void WriteToDiskInBackground(Action<Exception>? onFailure = null)
    {
        if (!HasUnsavedChanges)
            return;
        ArrayBufferWriter<byte> buffer;
        lock (_queueLock)
            buffer = _freeBuffers.Count > 0 ? _freeBuffers.Pop() : new ArrayBufferWriter<byte>(1024);
        buffer.ResetWrittenCount();
        var writer = _exportWriter ??= new Utf8JsonWriter(buffer, _fileWriterOptions);
        writer.Reset(buffer);
        Export(writer);
        lock (_queueLock)
        {
            _queued.Enqueue(new PendingSnapshot(buffer, _version, onFailure));
            if (_writerQueued)
                return;
            _writerQueued = true;
        }
        ThreadPool.UnsafeQueueUserWorkItem(_snapshotWriter ??= new SnapshotWriter(this), preferLocal: false);
    }

    /// <summary>Blocks until every snapshot handed to the worker has been written (or has failed).</summary>
    public void WaitForPendingWrite()
    {
        lock (_queueLock)
        {
            while (_writerQueued)
                Monitor.Wait(_queueLock);
        }
    }

    /// <summary>Writes the waiting snapshots in order, on a pool thread.</summary>
    private void WriteQueued()
    {
        while (true)
        {
            PendingSnapshot snapshot;
            lock (_queueLock)
            {
                if (!_queued.TryDequeue(out snapshot))
                {
                    _writerQueued = false;
                    Monitor.PulseAll(_queueLock);
                    return;
                }
            }
            try
            {
                WriteSnapshot(snapshot.Bytes.WrittenSpan, snapshot.Version);
            }
            catch (Exception e)
            {
                // One failed write never stops the ones after it; the caller decides when to retry.
                try
                {
                    snapshot.OnFailure?.Invoke(e);
                }
                catch (Exception reportFailure)
                {
                    Log.Error($"SaveFile: a background write of \"{FilePath}\" failed: {reportFailure.Message}");
                }
            }
            lock (_queueLock)
                _freeBuffers.Push(snapshot.Bytes);
        }
    }

    private readonly record struct PendingSnapshot(ArrayBufferWriter<byte> Bytes, long Version, Action<Exception>? OnFailure);

    private sealed class SnapshotWriter : IThreadPoolWorkItem
    {
        private readonly SaveFile _file;

        public SnapshotWriter(SaveFile file) => _file = file;

        public void Execute() => _file.WriteQueued();
    }
}
