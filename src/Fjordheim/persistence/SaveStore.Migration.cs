using System;
using System.Collections.Generic;
using System.Globalization;
using System.IO;
using System.Text;
using Fjordheim.Engine.Logging;

namespace Fjordheim.Persistence;

// The data version on disk and the migration of older saves.
public sealed partial class SaveStore
{
    // ---- versions ----

    /// <summary>The data version stored in the first file (or its backup when that is unreadable); 0 when there is none.</summary>
    public int getPreviousVersionNumber()
    {
        string path = pathOf(0);
        string backup = path + BACKUP_SUFFIX;
        try
        {
            if (_fs.fileExists(path))
            {
                byte[] bytes = _fs.readAllBytes(path);
                if (bytes.Length == 0) Log.Info("[Database::getPreviousVersionNumber] file.Length = 0 ");
                else if (tryReadVersion(bytes, out int version, out string? problem)) return version;
                else Log.Info("[Database::getPreviousVersionNumber] Error: " + problem);
            }
            if (_fs.fileExists(backup))
            {
                if (tryReadVersion(_fs.readAllBytes(backup), out int version, out string? problem))
                {
                    Log.Info($"[Database::getPreviousVersionNumber] Version {version} read from {fileNameOf(0)}{BACKUP_SUFFIX}.");
                    return version;
                }
                Log.Info("[Database::getPreviousVersionNumber] Error: " + problem);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Info("[Database::getPreviousVersionNumber] Error: " + e.Message);
        }
        return 0;
    }

    private bool tryReadVersion(byte[] bytes, out int version, out string? problem)
    {
        // A fresh record with every field zero, so only what the file holds counts.
        var fresh = (DataSO)Activator.CreateInstance(_saveData[0].GetType())!;
        fresh.version = 0;
        try
        {
            RecordJson.readOver(fresh, SaveEnvelope.unwrap(bytes));
        }
        catch (RecordFormatException e)
        {
            version = 0;
            problem = e.Message;
            return false;
        }
        version = DataSO.checkedVersion(fresh.version);
        if (version != fresh.version)
            Log.Warning($"[Database::getPreviousVersionNumber] The stored data version {fresh.version} is not a data version; it is read as {version}.");
        problem = null;
        return true;
    }

    /// <summary>True when the save on disk was written by an older data version than this build's.</summary>
    public bool versionCheck()
    {
        int previous = getPreviousVersionNumber();
        if (previous <= 0)
        {
            Log.Info("[Database::versionCheck] First Installation.");
            return false;
        }
        int current = buildVersion;
        if (previous < current)
        {
            Log.Info(string.Format(CultureInfo.InvariantCulture, "[Database::versionCheck] UPDATE NEEDED! From Version 'v{0}' To Version: 'v{1}' ", previous, current));
            return true;
        }
        Log.Info(string.Format(CultureInfo.InvariantCulture, "[Database::versionCheck] Version: '{0}' Version(Major 3 Digits): '{1}'", current, current / 1000));
        return false;
    }

    // ---- migration ----

    /// <summary>
    /// Runs the migration steps over every file, then loads, stamps the build's
    /// version and saves all. The files are copied aside first; if any step fails
    /// they are put back, the version is not stamped and the next start tries again.
    /// </summary>
    public void migrateDB()
    {
        Log.Info("[Database::migrateDB] Migration started.");
        int newVersion = buildVersion;
        int oldVersion = getPreviousVersionNumber();
        string copies = Path.Combine(saveDirectory, MIGRATION_COPY_PREFIX + oldVersion.ToString(CultureInfo.InvariantCulture));
        if (_fs.directoryExists(saveDirectory))
        {
            try
            {
                copyOriginalsAside(copies);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"[Database::migrateDB] Error: the save files could not be copied aside ({e.Message}); the migration waits for the next start.");
                return;
            }
        }

        int migrated = 0;
        bool failed = false;
        IMigrationManager? manager = null;
        try
        {
            manager = _migrations?.Invoke();
            manager?.initialize(oldVersion);
            for (int i = 0; i < _saveData.Length; i++)
            {
                string path = pathOf(i);
                Log.Info("[Database::migrateDB] persistent data path: " + path);
                if (!_fs.directoryExists(saveDirectory))
                {
                    Log.Info($"[Database::migrateDB] There is no such a directory at {saveDirectory}");
                    continue;
                }
                string? text = readTextForMigration(i);
                if (text is null)
                {
                    // A record added by this build has no file yet; it starts from its new-game values.
                    Log.Info($"[Database::migrateDB] {fileNameOf(i)} has no readable save; nothing to migrate.");
                    continue;
                }
                string result = manager is null ? text : manager.migrate(text, _saveData[i].GetType().Name);
                writeAtomically(path, SaveEnvelope.wrap(result));
                migrated++;
            }
        }
        catch (Exception e)
        {
            Log.Error("[Database::migrateDB] Error: " + e.Message);
            failed = true;
        }
        finally
        {
            try { manager?.release(); }
            catch (Exception e) { Log.Error("[Database::migrateDB] Error while releasing the migration steps: " + e.Message); }
        }

        if (failed)
        {
            try
            {
                restoreOriginals(copies);
                Log.Error($"[Database::migrateDB] Migration from v{oldVersion} to v{newVersion} failed; every save file was put back as it was, and the migration runs again at the next start.");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"[Database::migrateDB] Migration from v{oldVersion} failed and the originals could not all be put back ({e.Message}); they are kept in {copies} and the next start tries again.");
            }
            return;
        }

        loadGame();
        dataSO.version = newVersion;
        saveGame();
        try
        {
            // The copies stay for anyone who wants them; without the list they are no longer "in progress".
            string marker = Path.Combine(copies, MIGRATION_MARKER);
            if (_fs.fileExists(marker)) _fs.delete(marker);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("[Database::migrateDB] Could not close the migration copies: " + e.Message);
        }
        Log.Info(string.Format(CultureInfo.InvariantCulture, "[Database::migrateDB] Total {0} files are updated!", migrated));
    }

    /// <summary>The file's text, or its backup's when the file is unreadable; null when neither holds a record.</summary>
    private string? readTextForMigration(int index)
    {
        string path = pathOf(index);
        if (_fs.fileExists(path))
        {
            if (tryReadText(path, out string? text)) return text;
            // Migrating the backup will write a new file here; keep the broken one.
            string? aside = moveAside(path);
            Log.Error($"[Database::migrateDB] {fileNameOf(index)} cannot be read; "
                + (aside is null ? "it is left in place." : $"it is kept as {Path.GetFileName(aside)} and its backup is migrated instead."));
            if (aside is null) return null;
        }
        return tryReadText(path + BACKUP_SUFFIX, out string? backupText) ? backupText : null;
    }

    private bool tryReadText(string path, out string? text)
    {
        text = null;
        if (!_fs.fileExists(path)) return false;
        try
        {
            string candidate = SaveEnvelope.unwrap(_fs.readAllBytes(path));
            // Steps expect an object; handing them anything else would fail the whole migration.
            RecordJson.readOver(new DataSO(), candidate);
            text = candidate;
            return true;
        }
        catch (Exception e) when (e is RecordFormatException or IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private static bool isSaveFile(string name) =>
        name.EndsWith(".sdata", StringComparison.Ordinal) || name.EndsWith(".sdata" + BACKUP_SUFFIX, StringComparison.Ordinal);

    private void copyOriginalsAside(string copies)
    {
        string marker = Path.Combine(copies, MIGRATION_MARKER);
        if (_fs.directoryExists(copies))
        {
            if (_fs.fileExists(marker))
            {
                // An earlier attempt from this version stopped half-way: its copies are the originals.
                Log.Warning($"[Database::migrateDB] An earlier migration from this version did not finish; starting again from the copies in {copies}.");
                restoreOriginals(copies);
                return;
            }
            foreach (var f in _fs.listFiles(copies)) _fs.delete(f);
        }
        _fs.createDirectory(copies);
        var names = new StringBuilder();
        foreach (var file in _fs.listFiles(saveDirectory))
        {
            string name = Path.GetFileName(file);
            if (!isSaveFile(name)) continue;
            _fs.writeAllBytes(Path.Combine(copies, name), _fs.readAllBytes(file), true);
            names.Append(name).Append('\n');
        }
        // Written last: its presence says the copies are complete.
        _fs.writeAllBytes(marker, Encoding.UTF8.GetBytes(names.ToString()), true);
    }

    private void restoreOriginals(string copies)
    {
        string marker = Path.Combine(copies, MIGRATION_MARKER);
        var originals = new HashSet<string>(StringComparer.Ordinal);
        foreach (var line in Encoding.UTF8.GetString(_fs.readAllBytes(marker)).Split('\n'))
            if (line.Length > 0) originals.Add(line);
        foreach (var name in originals)
        {
            string target = Path.Combine(saveDirectory, name);
            string temp = target + TEMP_SUFFIX;
            _fs.writeAllBytes(temp, _fs.readAllBytes(Path.Combine(copies, name)), true);
            _fs.move(temp, target);
        }
        // Files the failed attempt made (new backups, a file written from a backup) go again.
        foreach (var file in _fs.listFiles(saveDirectory))
        {
            string name = Path.GetFileName(file);
            bool ours = isSaveFile(name) || name.EndsWith(TEMP_SUFFIX, StringComparison.Ordinal);
            if (ours && !originals.Contains(name)) _fs.delete(file);
        }
    }
}
