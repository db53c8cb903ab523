using System;
using System.Collections.Generic;

namespace Fjordheim.Persistence;

// Saves written by a thread of their own, so a slow disk never holds up a frame.
public sealed partial class SaveStore
{
    private SaveWriter? _writer;
    // Writer thread only: the last bytes of the records of a commit that did not finish.
    private readonly Dictionary<int, byte[]> _unfinishedBytes = new();

    /// <summary>True once <see cref="writeInBackground"/> has been called (until <see cref="stopWritingInBackground"/>).</summary>
    public bool writesInBackground => _writer is not null;

    /// <summary>
    /// From now on a save builds the record's bytes at once, on the calling thread,
    /// and a writer thread puts them on disk in the same order and the same way
    /// (temporary file, flush, rename, journal for a commit). A crash can then lose
    /// the saves still queued, a few milliseconds' worth, never a whole file.
    /// Failures are reported from the writer's thread.
    /// </summary>
    public void writeInBackground()
    {
        if (_writer is not null) return;
        // A commit left unfinished at start is retried with the next write; the writer
        // cannot read the records then, so their bytes are taken now.
        foreach (int i in _unfinished) _unfinishedBytes[i] = recordBytes(i).ToArray();
        _writer = new SaveWriter(runJob);
    }

    /// <summary>Waits until every save made so far is on disk.</summary>
    public void flush() => _writer?.drain();

    /// <summary>Writes what is queued, stops the writer thread and saves on the calling thread again.</summary>
    public void stopWritingInBackground()
    {
        var writer = _writer;
        if (writer is null) return;
        writer.Dispose();
        _writer = null;
    }

    private void postRecord(int index)
    {
        var job = _writer!.rent();
        try { job.add(index, recordBytes(index)); }
        catch (Exception e)
        {
            writeFailed(fileNameOf(index), e);
            return;
        }
        _writer.post(job);
    }

    private bool postCommit(List<int> indices)
    {
        var job = _writer!.rent();
        job.together = true;
        try
        {
            foreach (int i in indices) job.add(i, recordBytes(i));
        }
        catch (Exception e)
        {
            writeFailed(CommitJournal.FILE_NAME, e);
            return false;
        }
        _writer.post(job);
        return true;
    }

    /// <summary>On the writer thread: what the calling thread would have done with these bytes.</summary>
    private void runJob(SaveJob job)
    {
        if (!job.together && job.count == 1 && _unfinished.Count == 0)
        {
            int index = job.indexAt(0);
            try { writeFile(index, job.bytesAt(0)); }
            catch (Exception e)
            {
                writeFailed(fileNameOf(index), e);
                return;
            }
            writeWorked();
            return;
        }
        var indices = new List<int>(job.count + _unfinished.Count);
        var entries = new List<(string fileName, byte[] bytes)>(indices.Capacity);
        for (int k = 0; k < job.count; k++)
        {
            indices.Add(job.indexAt(k));
            entries.Add((fileNameOf(job.indexAt(k)), job.bytesAt(k).ToArray()));
        }
        foreach (int i in _unfinished)
        {
            if (job.holds(i) || !_unfinishedBytes.TryGetValue(i, out var bytes)) continue;
            indices.Add(i);
            entries.Add((fileNameOf(i), bytes));
        }
        commitEntries(indices, entries);
    }
}
