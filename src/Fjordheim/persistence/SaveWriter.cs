using System;
using System.Collections.Generic;
using System.Threading;
using Fjordheim.Engine.Logging;

namespace Fjordheim.Persistence;

/// <summary>
/// One thread that puts saves on disk in the order they were made. The frame
/// only copies a record's finished bytes into a job and hands it over; the
/// flush to disk and the renames, which can take milliseconds on a busy disk,
/// happen here. Jobs and their buffers are reused, so saving allocates nothing
/// once every record has been saved a time or two.
/// </summary>
internal sealed class SaveWriter : IDisposable
{
    private readonly object _gate = new();
    private readonly Queue<SaveJob> _queue = new();
    private readonly Stack<SaveJob> _free = new();
    private readonly Action<SaveJob> _run;
    private readonly Thread _thread;
    private SaveJob? _tail;
    private bool _busy;
    private bool _stopping;
    // Enough for a save running while others wait; more are made if a play ever needs them.
    private const int READY_JOBS = 4;

    public SaveWriter(Action<SaveJob> run)
    {
        _run = run;
        for (int i = 0; i < READY_JOBS; i++) _free.Push(new SaveJob());
        _thread = new Thread(loop) { IsBackground = true, Name = "Fjordheim save writer" };
        _thread.Start();
        // A background thread dies with the process: whatever is still queued at exit is written first.
        AppDomain.CurrentDomain.ProcessExit += onProcessExit;
    }

    /// <summary>True on the writer's own thread (a job that saves again must not wait for itself).</summary>
    public bool onWriterThread => Thread.CurrentThread == _thread;

    public SaveJob rent()
    {
        lock (_gate) return _free.Count > 0 ? _free.Pop() : new SaveJob();
    }

    public void post(SaveJob job)
    {
        lock (_gate)
        {
            // A disk slower than the saves: a record saved again while its last save still
            // waits at the end of the queue only needs the newer bytes. Only the last job is
            // replaced, so nothing is written in another order than it was saved.
            if (_tail is { together: false, count: 1 } tail && job is { together: false, count: 1 } && tail.indexAt(0) == job.indexAt(0))
            {
                tail.replaceWith(job);
                job.clear();
                _free.Push(job);
                return;
            }
            _queue.Enqueue(job);
            _tail = job;
            Monitor.PulseAll(_gate);
        }
    }

    /// <summary>Waits until every job handed over so far is on disk (or has failed and been reported).</summary>
    public void drain()
    {
        if (onWriterThread) return;
        lock (_gate)
            while (_queue.Count > 0 || _busy) Monitor.Wait(_gate);
    }

    public void Dispose()
    {
        AppDomain.CurrentDomain.ProcessExit -= onProcessExit;
        drain();
        lock (_gate)
        {
            _stopping = true;
            Monitor.PulseAll(_gate);
        }
        if (!onWriterThread) _thread.Join();
    }

    private void onProcessExit(object? sender, EventArgs e) => drain();

    private void loop()
    {
        while (true)
        {
            SaveJob job;
            lock (_gate)
            {
                while (_queue.Count == 0 && !_stopping) Monitor.Wait(_gate);
                if (_queue.Count == 0) return;
                job = _queue.Dequeue();
                if (ReferenceEquals(job, _tail)) _tail = null;
                _busy = true;
            }
            try { _run(job); }
            catch (Exception e) { Log.Error("[Database::saveGame] The save writer failed: " + e); }
            finally
            {
                lock (_gate)
                {
                    job.clear();
                    _free.Push(job);
                    _busy = false;
                    Monitor.PulseAll(_gate);
                }
            }
        }
    }
}

/// <summary>
/// What one save puts on disk: the files of one record, or of several that were
/// changed together and go through the journal as one unit.
/// </summary>
internal sealed class SaveJob
{
    // Room for a record or two of the usual size from the start, so a save seldom has to grow them.
    private const int FIRST_BUFFER = 2048;
    private byte[][] _bytes = { new byte[FIRST_BUFFER], new byte[FIRST_BUFFER] };
    private int[] _lengths = new int[2];
    private int[] _indices = new int[2];

    public int count { get; private set; }

    /// <summary>Written as one unit (through the journal) even when it holds one record.</summary>
    public bool together { get; set; }

    public int indexAt(int k) => _indices[k];

    public ReadOnlySpan<byte> bytesAt(int k) => _bytes[k].AsSpan(0, _lengths[k]);

    public void add(int index, ReadOnlySpan<byte> bytes)
    {
        if (count == _indices.Length)
        {
            Array.Resize(ref _indices, count * 2);
            Array.Resize(ref _lengths, count * 2);
            Array.Resize(ref _bytes, count * 2);
        }
        var buffer = _bytes[count];
        if (buffer is null || buffer.Length < bytes.Length) buffer = _bytes[count] = new byte[Math.Max(bytes.Length, FIRST_BUFFER)];
        bytes.CopyTo(buffer);
        _lengths[count] = bytes.Length;
        _indices[count] = index;
        count++;
    }

    /// <summary>Takes the other job's bytes for its one record.</summary>
    public void replaceWith(SaveJob newer)
    {
        count = 0;
        add(newer.indexAt(0), newer.bytesAt(0));
    }

    public bool holds(int index)
    {
        for (int k = 0; k < count; k++)
            if (_indices[k] == index) return true;
        return false;
    }

    public void clear()
    {
        count = 0;
        together = false;
    }
}
