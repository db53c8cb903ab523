using System;
using System.Collections.Generic;
using System.Globalization;
using System.IO;
using System.Text;
using Fjordheim.Engine.Logging;

namespace Fjordheim.Persistence;

/// <summary>
/// Keeps the persistent records on disk, one file per record, named after the
/// record's type and its place in the save list. Every write goes to a temporary
/// file that is flushed and renamed over the old one, which stays behind as
/// ".bak"; a file that cannot be read is kept as ".damaged" and its backup is
/// used instead, so a crash or a bad sector costs at most the last change.
/// </summary>
public sealed partial class SaveStore
{
    public const string SAVE_FOLDER = "savedata";
    public const string FILE_NAME_FORMAT = "{0}_{1}.sdata";
    public const string BACKUP_SUFFIX = ".bak";
    public const string TEMP_SUFFIX = ".tmp";
    public const string DAMAGED_SUFFIX = ".damaged";
    public const string MIGRATION_COPY_PREFIX = "migration_from_v";
    private const string MIGRATION_MARKER = "originals.txt";

    private readonly BaseDataObject[] _saveData;
    private readonly ISaveFileSystem _fs;
    private readonly Func<IMigrationManager?>? _migrations;
    // The names a save uses, made once per record: the quarry saves every second.
    private readonly string?[] _paths;
    private readonly string?[] _tempPaths;
    private readonly string?[] _backupPaths;
    private readonly string?[] _directories;
    // One per thread, like the text writer's builder, so two saves never share bytes.
    [ThreadStatic] private static SaveBuffer? _threadBuffer;

    /// <param name="saveData">the save list; the <see cref="DataSO"/> first</param>
    /// <param name="dataRoot">the app's private data folder; saves go to its "savedata" folder</param>
    /// <param name="migrations">gives the migration steps' owner when a migration is due</param>
    /// <param name="fileNames">each record's file name, in save-list order; when null a record is named by its type and place in the list</param>
    public SaveStore(IReadOnlyList<BaseDataObject> saveData, string dataRoot, Func<IMigrationManager?>? migrations = null, ISaveFileSystem? fileSystem = null,
        IReadOnlyList<string>? fileNames = null)
    {
        if (saveData.Count == 0 || saveData[0] is not DataSO first)
            throw new ArgumentException("[Database] The first record of the save list must be the DataSO.", nameof(saveData));
        for (int i = 0; i < saveData.Count; i++)
            for (int j = 0; j < i; j++)
                if (ReferenceEquals(saveData[i], saveData[j]))
                    throw new ArgumentException($"[Database] The save list holds the same {saveData[i].GetType().Name} at {j} and {i}.", nameof(saveData));
        _saveData = new BaseDataObject[saveData.Count];
        for (int i = 0; i < saveData.Count; i++) _saveData[i] = saveData[i];
        _fileNames = new string[_saveData.Length];
        var used = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < _saveData.Length; i++)
        {
            string name = fileNames is null ? defaultFileName(_saveData[i], i) : fileNames[i];
            if (!isPlainFileName(name)) throw new ArgumentException($"[Database] '{name}' is not a plain file name.", nameof(fileNames));
            if (!used.Add(name)) throw new ArgumentException($"[Database] Two records would share the file '{name}'.", nameof(fileNames));
            _fileNames[i] = name;
        }
        saveDirectory = Path.Combine(dataRoot, SAVE_FOLDER);
        buildVersion = first.version;
        _migrations = migrations;
        _fs = fileSystem ?? SaveFileSystem.shared;
        _paths = new string?[_saveData.Length];
        _tempPaths = new string?[_saveData.Length];
        _backupPaths = new string?[_saveData.Length];
        _directories = new string?[_saveData.Length];
    }

    public string saveDirectory { get; }

    /// <summary>The data version this build ships with (the DataSO's version before any load).</summary>
    public int buildVersion { get; }

    /// <summary>Unix seconds now, for telling stamps in the future on load; the real clock when not set.</summary>
    public Func<long>? clock { get; set; }

    /// <summary>Off only for measuring: without it a power cut can lose the last write.</summary>
    public bool flushToDisk { get; set; } = true;

    public IReadOnlyList<BaseDataObject> saveData => _saveData;

    public DataSO dataSO => (DataSO)_saveData[0];

    private readonly string[] _fileNames;

    public string fileNameOf(int index) => _fileNames[index];

    /// <summary>The name a record had when names came from the list: its type and its place ("BuildingDataSO_7.sdata").</summary>
    public static string defaultFileName(BaseDataObject record, int index) =>
        string.Format(CultureInfo.InvariantCulture, FILE_NAME_FORMAT, record.GetType().Name, index);

    /// <summary>A name inside the save folder: no folder part, no "..", no characters a file system refuses.</summary>
    public static bool isPlainFileName(string name) =>
        !string.IsNullOrWhiteSpace(name) && name != "." && name != ".." && name.IndexOfAny(Path.GetInvalidFileNameChars()) < 0
        && name.IndexOf('/') < 0 && name.IndexOf('\\') < 0 && name.EndsWith(".sdata", StringComparison.Ordinal);

    public string pathOf(int index) => Path.Combine(saveDirectory, fileNameOf(index));

    /// <summary>Migrates older saves, then loads every record. Never throws.</summary>
    public void startUp()
    {
        try
        {
            // Before the version is read: an unfinished write may hold the newest first file.
            finishInterruptedWrites();
            if (versionCheck()) migrateDB();
            Log.Info("[Database::Awake] Database is working on Device Mode.");
            loadGame();
        }
        catch (Exception e)
        {
            Log.Error("[Database::Awake] Start-up failed; the game goes on with the values in memory: " + e);
        }
    }

    // ---- saving ----

    /// <summary>Writes the file of <paramref name="record"/>, or of every record when none is given.</summary>
    public void saveGame(BaseDataObject? record = null)
    {
        if (record is not null && indexOf(record) < 0)
        {
            Log.Warning($"[Database::saveGame] {record.GetType().Name} is not in the save list; nothing was written.");
            return;
        }
        for (int i = 0; i < _saveData.Length; i++)
            if (record is null || ReferenceEquals(_saveData[i], record))
                writeRecord(i);
    }

    /// <summary>Resets every record to a new game and writes them all as one unit: a kill never leaves half a new game.</summary>
    public void reset()
    {
        foreach (var r in _saveData) r.reset();
        commit(_saveData);
    }

    // A first start has nothing on disk to stay consistent with: each record is written on its own.
    private void resetForFirstStart()
    {
        foreach (var r in _saveData) r.reset();
        saveGame();
    }

    private int indexOf(BaseDataObject record)
    {
        for (int i = 0; i < _saveData.Length; i++)
            if (ReferenceEquals(_saveData[i], record)) return i;
        return -1;
    }

    private bool writeRecord(int index)
    {
        if (_writer is not null && !_writer.onWriterThread)
        {
            postRecord(index);
            return true;
        }
        // A half-finished commit is still on disk: this write must finish it too.
        if (_unfinished.Count > 0) return commitIndices(new List<int> { index });
        try
        {
            writeFile(index, recordBytes(index));
        }
        catch (Exception e)
        {
            // The record in memory stays the truth; the next change tries again.
            writeFailed(fileNameOf(index), e);
            return false;
        }
        writeWorked();
        return true;
    }

    /// <summary>The record's whole file, in this thread's buffer until the next call.</summary>
    private ReadOnlySpan<byte> recordBytes(int index)
    {
        var buffer = _threadBuffer ??= new SaveBuffer();
        buffer.reset(SaveEnvelope.RESERVE);
        RecordJson.writeUtf8(_saveData[index], buffer);
        return SaveEnvelope.frame(buffer);
    }

    // Every record file reaches the disk through here.
    private void writeFile(int index, ReadOnlySpan<byte> bytes) => writeAtomically(index, bytes);

    // ---- saving that fails ----

    /// <summary>True from a failed write until the next one that works: progress is not reaching the disk.</summary>
    public bool savingFails { get => _savingFails; private set => _savingFails = value; }
    // Read each frame by the interface, possibly while another thread saves.
    private volatile bool _savingFails;

    /// <summary>What the last failed write said, for the player's notice.</summary>
    public string? lastFailure { get => _lastFailure; private set => _lastFailure = value; }
    private volatile string? _lastFailure;

    /// <summary>Raised when saving starts failing (true) or works again (false).</summary>
    public event Action<bool>? savingFailsChanged;

    /// <summary>A failing disk fails every second's save; the log says so this often, not every time.</summary>
    public static readonly TimeSpan FAILURE_LOG_INTERVAL = TimeSpan.FromSeconds(60);

    private int _failuresSinceLog;
    private int _failuresInRow;
    private long _lastFailureLogMs;

    private void writeFailed(string fileName, Exception e)
    {
        _failuresInRow++;
        lastFailure = Fjordheim.Engine.Platform.DataFolderProbe.Reason(e);
        long now = Environment.TickCount64;
        if (!savingFails)
        {
            Log.Error($"[Database::saveGame] Could not write {fileName}: {e.Message}");
            _lastFailureLogMs = now;
            _failuresSinceLog = 0;
            savingFails = true;
            savingFailsChanged?.Invoke(true);
            return;
        }
        _failuresSinceLog++;
        if (now - _lastFailureLogMs < (long)FAILURE_LOG_INTERVAL.TotalMilliseconds) return;
        Log.Error($"[Database::saveGame] Saving still fails ({_failuresSinceLog} more failed writes); the last: {fileName}: {e.Message}");
        _lastFailureLogMs = now;
        _failuresSinceLog = 0;
    }

    private void writeWorked()
    {
        if (!savingFails) return;
        Log.Info($"[Database::saveGame] Saving works again after {_failuresInRow} failed writes.");
        savingFails = false;
        _failuresInRow = 0;
        lastFailure = null;
        savingFailsChanged?.Invoke(false);
    }

    private void writeAtomically(int index, ReadOnlySpan<byte> bytes)
    {
        string path = _paths[index] ??= pathOf(index);
        writeAtomically(path, _directories[index] ??= Path.GetDirectoryName(path)!,
            _tempPaths[index] ??= path + TEMP_SUFFIX, _backupPaths[index] ??= path + BACKUP_SUFFIX, bytes);
    }

    private void writeAtomically(string path, ReadOnlySpan<byte> bytes) =>
        writeAtomically(path, Path.GetDirectoryName(path)!, path + TEMP_SUFFIX, path + BACKUP_SUFFIX, bytes);

    private void writeAtomically(string path, string directory, string temp, string backup, ReadOnlySpan<byte> bytes)
    {
        _fs.createDirectory(directory);
        _fs.writeAllBytes(temp, bytes, flushToDisk);
        // From here on one of the two names always holds a whole file: the old one
        // as ".bak" until the new one has taken its place.
        if (_fs.fileExists(path)) _fs.move(path, backup);
        _fs.move(temp, path);
    }

    // ---- loading ----

    /// <summary>Reads every file over its record; resets everything when no save was read at all.</summary>
    public void loadGame()
    {
        // What is still on its way to the disk lands before anything is read back.
        flush();
        finishInterruptedWrites();
        int read = 0;
        var lost = new List<int>();
        for (int i = 0; i < _saveData.Length; i++)
        {
            var outcome = loadEntry(i);
            if (outcome == LoadOutcome.Read) read++;
            else if (outcome == LoadOutcome.NoFile) lost.Add(i);
        }
        lastLoadedCount = read;
        if (read == 0)
        {
            resetForFirstStart();
            return;
        }
        // Next to other saves, a record with no file at all was lost (or is new in
        // this build); either way the player should be able to find out which.
        foreach (int i in lost)
        {
            Log.Warning($"[Database::loadGame] {pathOf(i)} is missing and has no backup; {_saveData[i].GetType().Name} starts from its new-game values.");
            // Written now, so the next start finds it and does not say so again.
            writeRecord(i);
        }
        applyJournalInMemory();
    }

    /// <summary>How many records the last <see cref="loadGame"/> read from a file or its backup.</summary>
    public int lastLoadedCount { get; private set; }

    private enum LoadOutcome { Read, NoFile, Damaged }

    private LoadOutcome loadEntry(int index)
    {
        var entry = _saveData[index];
        string name = fileNameOf(index);
        string typeName = entry.GetType().Name;
        string path = pathOf(index);
        string backup = path + BACKUP_SUFFIX;

        string? mainProblem = null;
        string? mainAside = null;
        if (_fs.fileExists(path))
        {
            if (tryReadOver(entry, path, name, out mainProblem, out bool corrected))
            {
                // Written back corrected, so the warning is not repeated at every start.
                if (corrected) writeRecord(index);
                return LoadOutcome.Read;
            }
            mainAside = moveAside(path);
        }
        else if (_fs.directoryExists(path))
        {
            // A folder cannot be moved aside like a file; it stays, and saving will report it.
            mainProblem = "it is a folder, not a file";
            Log.Warning($"[Database::loadGame] {path} is a folder where the save file should be.");
        }
        string mainReport = mainProblem is null ? ""
            : $"[Database::loadGame] {name} cannot be read ({mainProblem}); " + (mainAside is null ? "it could not be moved aside and is left in place; " : $"it is kept as {Path.GetFileName(mainAside)}; ");
        // Writing back over a damaged file that could not be moved would turn it into the backup.
        bool mayWriteBack = mainProblem is null || mainAside is not null;

        if (_fs.fileExists(backup))
        {
            if (tryReadOver(entry, backup, name + BACKUP_SUFFIX, out string? backupProblem, out _))
            {
                if (mainProblem is not null) Log.Error(mainReport + $"{typeName} was restored from {name}{BACKUP_SUFFIX}.");
                else Log.Warning($"[Database::loadGame] {name} is missing; {typeName} was restored from {name}{BACKUP_SUFFIX}.");
                if (mayWriteBack) writeRecord(index);
                return LoadOutcome.Read;
            }
            if (mainProblem is not null) Log.Error(mainReport + "its backup cannot be read either.");
            string? backupAside = moveAside(backup);
            Log.Error($"[Database::loadGame] {name}{BACKUP_SUFFIX} cannot be read ({backupProblem}); "
                + (backupAside is null ? "it could not be moved aside; " : $"it is kept as {Path.GetFileName(backupAside)}; ")
                + $"{typeName} starts again from new-game values.");
            entry.reset();
            if (mayWriteBack && backupAside is not null) writeRecord(index);
            return LoadOutcome.Damaged;
        }
        else if (_fs.directoryExists(backup))
        {
            Log.Warning($"[Database::loadGame] {backup} is a folder where the backup file should be.");
        }
        if (mainProblem is null) return LoadOutcome.NoFile;
        Log.Error(mainReport + $"there is no backup, so {typeName} starts again from new-game values.");
        entry.reset();
        if (mayWriteBack) writeRecord(index);
        return LoadOutcome.Damaged;
    }

    private bool tryReadOver(BaseDataObject entry, string path, string name, out string? problem, out bool corrected)
    {
        corrected = false;
        byte[] bytes;
        try
        {
            bytes = _fs.readAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return false;
        }
        return readOver(entry, bytes, name, out problem, out corrected);
    }

    private bool readOver(BaseDataObject entry, byte[] bytes, string name, out string? problem) =>
        readOver(entry, bytes, name, out problem, out _);

    /// <summary>Reads a whole file's bytes over the record and puts its values back in range.</summary>
    private bool readOver(BaseDataObject entry, byte[] bytes, string name, out string? problem, out bool corrected)
    {
        corrected = false;
        try
        {
            RecordJson.readOver(entry, SaveEnvelope.unwrap(bytes));
        }
        catch (RecordFormatException e)
        {
            problem = e.Message;
            return false;
        }
        problem = null;
        var corrections = new List<string>();
        var previous = BaseDataObject.loadingClock;
        BaseDataObject.loadingClock = clock;
        try { entry.checkLoadedValues(corrections); }
        finally { BaseDataObject.loadingClock = previous; }
        if (corrections.Count > 0)
        {
            corrected = true;
            Log.Warning($"[Database::loadGame] {name}: values out of range were corrected: {string.Join(", ", corrections)}.");
        }
        return true;
    }

    /// <summary>
    /// A kill between the two renames leaves the old file as the backup and the new,
    /// complete one under its temporary name; that one is the newest save.
    /// </summary>
    private void finishInterruptedReplace(int index)
    {
        string path = pathOf(index);
        string temp = path + TEMP_SUFFIX;
        try
        {
            if (_fs.fileExists(path) || _fs.directoryExists(path) || !_fs.fileExists(temp)) return;
            SaveEnvelope.unwrap(_fs.readAllBytes(temp));
            _fs.move(temp, path);
            Log.Warning($"[Database::loadGame] {fileNameOf(index)} was found complete under its temporary name and put in place.");
        }
        catch (Exception e) when (e is RecordFormatException or IOException or UnauthorizedAccessException)
        {
            // A torn new file: the backup holds the last complete one.
        }
    }

    /// <summary>Renames a bad file out of the way, never over another; null when that fails.</summary>
    private string? moveAside(string path)
    {
        try
        {
            string target = path + DAMAGED_SUFFIX;
            for (int n = 2; _fs.fileExists(target); n++) target = path + DAMAGED_SUFFIX + "-" + n.ToString(CultureInfo.InvariantCulture);
            _fs.move(path, target);
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
