using System;
using System.Collections.Generic;
using System.IO;
using Fjordheim.Engine.Logging;

namespace Fjordheim.Persistence;

// Several records written as one unit, through a journal.
public sealed partial class SaveStore
{
    // Records of a commit that did not finish (a full disk): its journal may be on
    // disk with files that do not all hold it, or it never got written while the
    // records in memory did change. Every later write takes them along in a new
    // journal, so neither an old journal lands over newer files at a start nor a
    // later single save writes half of the operation.
    private readonly List<int> _unfinished = new();
    // A journal found at start that could not be written into its files; it is read
    // over the loaded records, since it is newer than they are.
    private List<(int index, byte[] bytes)>? _journalAtStart;

    public string journalPath => Path.Combine(saveDirectory, CommitJournal.FILE_NAME);

    /// <summary>
    /// Writes the records as one unit: an operation that changes several records
    /// (a purchase, an upgrade, a collection) passes them all, and a kill at any
    /// moment leaves a later start with either every one of them changed or none.
    /// The new files go into a journal first, which is written whole or not at all;
    /// the record files follow it, and a start that still finds it finishes the job.
    /// False, with the records in memory still the truth, when it could not be written.
    /// While saves are written in the background, true means the bytes were made and
    /// handed over; a failure on disk then shows in <see cref="savingFails"/>.
    /// </summary>
    public bool commit(params BaseDataObject[] records) => commit((IReadOnlyList<BaseDataObject>)records);

    /// <inheritdoc cref="commit(BaseDataObject[])"/>
    public bool commit(IReadOnlyList<BaseDataObject> records)
    {
        var indices = new List<int>(records.Count);
        foreach (var record in records)
        {
            int i = indexOf(record);
            if (i < 0)
            {
                Log.Warning($"[Database::commit] {record.GetType().Name} is not in the save list; nothing was written.");
                return false;
            }
            if (!indices.Contains(i)) indices.Add(i);
        }
        if (_writer is not null && !_writer.onWriterThread) return postCommit(indices);
        return commitIndices(indices);
    }

    private bool commitIndices(List<int> indices)
    {
        foreach (int i in _unfinished)
            if (!indices.Contains(i)) indices.Add(i);
        if (indices.Count == 0) return true;
        if (indices.Count == 1 && _unfinished.Count == 0) return writeRecord(indices[0]);

        foreach (int i in indices)
            if (!_unfinished.Contains(i)) _unfinished.Add(i);
        var entries = new List<(string fileName, byte[] bytes)>(indices.Count);
        try
        {
            foreach (int i in indices) entries.Add((fileNameOf(i), recordBytes(i).ToArray()));
        }
        catch (Exception e)
        {
            writeFailed(CommitJournal.FILE_NAME, e);
            return false;
        }
        return commitEntries(indices, entries);
    }

    /// <summary>The journal, the files, then the journal gone: the commit of bytes already made.</summary>
    private bool commitEntries(List<int> indices, List<(string fileName, byte[] bytes)> entries)
    {
        for (int k = 0; k < indices.Count; k++)
        {
            if (!_unfinished.Contains(indices[k])) _unfinished.Add(indices[k]);
            // The writer cannot read a record the frame may be changing; it keeps these bytes for the retry.
            if (_writer is not null) _unfinishedBytes[indices[k]] = entries[k].bytes;
        }
        try
        {
            writeJournal(CommitJournal.encode(entries));
        }
        catch (Exception e)
        {
            // Nothing of the operation reached the disk, so the files are as they were.
            writeFailed(CommitJournal.FILE_NAME, e);
            return false;
        }

        // From here on the journal holds the whole operation; every file is tried even
        // when one fails, so as much as possible is on disk where it belongs.
        bool allWritten = true;
        for (int k = 0; k < indices.Count; k++)
        {
            try { writeFile(indices[k], entries[k].bytes); }
            catch (Exception e)
            {
                writeFailed(entries[k].fileName, e);
                allWritten = false;
            }
        }
        if (!allWritten) return false;
        try { _fs.delete(journalPath); }
        catch (Exception e)
        {
            writeFailed(CommitJournal.FILE_NAME, e);
            return false;
        }
        _unfinished.Clear();
        _unfinishedBytes.Clear();
        writeWorked();
        return true;
    }

    private void writeJournal(byte[] bytes)
    {
        string temp = journalPath + TEMP_SUFFIX;
        _fs.createDirectory(saveDirectory);
        _fs.writeAllBytes(temp, bytes, flushToDisk);
        // The rename is the commit point: before it the operation did not happen.
        _fs.move(temp, journalPath);
    }

    /// <summary>
    /// Finishes what the last run left half-done: a journal is written into its
    /// files, and a record whose new file was complete but not yet renamed into
    /// place is moved there. Runs before anything reads a record.
    /// </summary>
    private void finishInterruptedWrites()
    {
        try
        {
            for (int i = 0; i < _saveData.Length; i++) finishInterruptedReplace(i);
            string temp = journalPath + TEMP_SUFFIX;
            // A journal that never got its name is an operation that never happened.
            if (_fs.fileExists(temp)) _fs.delete(temp);
            if (!_fs.fileExists(journalPath)) return;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("[Database::loadGame] Could not look for unfinished writes: " + e.Message);
            return;
        }

        List<(string fileName, byte[] bytes)> entries;
        try
        {
            entries = CommitJournal.decode(_fs.readAllBytes(journalPath));
        }
        catch (Exception e) when (e is RecordFormatException or IOException or UnauthorizedAccessException)
        {
            string? aside = moveAside(journalPath);
            Log.Error($"[Database::loadGame] {CommitJournal.FILE_NAME} cannot be read ({e.Message}); the operation it held is lost"
                + (aside is null ? "." : $"; it is kept as {Path.GetFileName(aside)}."));
            return;
        }

        var known = new List<(int index, byte[] bytes)>(entries.Count);
        foreach (var (fileName, bytes) in entries)
        {
            // Only names of this save list: a journal never writes anywhere else.
            int index = -1;
            for (int i = 0; i < _saveData.Length && index < 0; i++)
                if (string.Equals(fileNameOf(i), fileName, StringComparison.Ordinal)) index = i;
            if (index < 0) Log.Warning($"[Database::loadGame] {CommitJournal.FILE_NAME} names {fileName}, which is not in the save list; it is skipped.");
            else known.Add((index, bytes));
        }
        try
        {
            foreach (var (index, bytes) in known) writeFile(index, bytes);
            _fs.delete(journalPath);
            Log.Warning($"[Database::loadGame] An operation cut short at the last exit was finished: {string.Join(", ", entries.ConvertAll(e => e.fileName))}.");
        }
        catch (Exception e)
        {
            Log.Error($"[Database::loadGame] An operation cut short at the last exit could not be finished on disk ({e.Message}); it is kept in memory and written with the next save.");
            _journalAtStart = known;
        }
    }

    /// <summary>Reads a journal that could not be written at start over its loaded records, and tries again.</summary>
    private void applyJournalInMemory()
    {
        var pending = _journalAtStart;
        if (pending is null) return;
        _journalAtStart = null;
        foreach (var (index, bytes) in pending)
        {
            if (!readOver(_saveData[index], bytes, fileNameOf(index), out string? problem))
                Log.Error($"[Database::loadGame] The unfinished operation's copy of {fileNameOf(index)} cannot be read ({problem}).");
            else if (!_unfinished.Contains(index)) _unfinished.Add(index);
        }
        commitIndices(new List<int>());
    }
}
