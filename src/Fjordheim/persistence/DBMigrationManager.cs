/*
 * Brings the text of older save files up to date by passing it through a chain of version steps.
 * The caller runs initialize with the save's version, then migrate for each file, then release.
 * initialize instantiates the template, keeps the steps newer than the save and sorts them into
 * the list that migrate walks. release empties that list and destroys the instance, while the
 * template stays for another round.
 */
using System;
using System.Collections.Generic;
using System.Globalization;
using Fjordheim.Engine.Logging;
using Fjordheim.Engine.Scenes;
using TovikLib;

namespace Fjordheim.Persistence;

/// <summary>
/// Owns the migration steps: a template carrying one <see cref="BaseMigration"/>
/// per version. The steps newer than the save run in version order over each file.
/// </summary>
public class DBMigrationManager : BaseSingleton<DBMigrationManager>, IMigrationManager
{
    private Template? _versionTemplate;
    private SceneObject? _runtimeGeneratedVersionTemplate;
    private List<BaseMigration> _versionMigrationList = new();

    protected override void OnCreate() => _versionTemplate ??= SaveMigrations.template(Runtime);

    /// <summary>The designer object whose components are the migration steps; the shipped ones unless set.</summary>
    public Template? versionTemplate
    {
        get => _versionTemplate;
        set => _versionTemplate = value;
    }

    public IReadOnlyList<BaseMigration> versionMigrationList => _versionMigrationList;

    /// <summary>"110000" gives 110, "1200" gives 120, "1234567" gives 123.</summary>
    public static int bringThreeDigitsVersion(int version)
    {
        // The zeros go on the right, which keeps the leading digits in place: 12 becomes 120000
        // and yields 120, and 0 yields 0.
        string text = version.ToString(CultureInfo.InvariantCulture);
        if (text.Length <= 5) text = text.PadRight(6, '0');
        return int.Parse(text[..3], NumberStyles.Integer, CultureInfo.InvariantCulture);
    }

    public void initialize(int currentDBVersion)
    {
        int saved = bringThreeDigitsVersion(currentDBVersion);
        var found = new List<(int version, int order, BaseMigration step)>();
        _versionMigrationList = new List<BaseMigration>();
        // Without a template the list stays empty and migrate hands the text back unchanged.
        if (_versionTemplate is null) return;
        _runtimeGeneratedVersionTemplate = SceneObject.Instantiate(_versionTemplate);
        var steps = new List<BaseMigration>();
        _runtimeGeneratedVersionTemplate.GetComponents(steps);
        foreach (var step in steps)
        {
            if (!step.tryGetVersion(out int version))
            {
                Log.Info($"[DBMigrationManager::initialize] '{step.GetType().Name}' carries no version number in its name; skipped.");
                continue;
            }
            // A save at 110 skips a step of version 110 and takes one of 120. found.Count is read
            // before the add, so kept steps are numbered 0, 1, 2 as they come, which the sort
            // needs because List.Sort is not stable.
            if (saved < version) found.Add((version, found.Count, step));
        }
        // Component order breaks ties, so two steps of one version keep their order.
        found.Sort((a, b) => a.version != b.version ? a.version.CompareTo(b.version) : a.order.CompareTo(b.order));
        foreach (var f in found) _versionMigrationList.Add(f.step);
    }

    public string migrate(string json, string fileName)
    {
        Log.Info($"[DBMigrationManager::migrate] Original Data: '{json}'");
        // Each step receives the text the step before it returned, and an exception from one
        // leaves the method at once.
        foreach (var step in _versionMigrationList)
        {
            json = step.migration(json, fileName);
            Log.Info($"[DBMigrationManager::migrate] Migrated to Version: '{step.GetType().Name}' Filename: '{fileName}' Json: {json}");
        }
        return json;
    }

    public void release()
    {
        Log.Info("[DBMigrationManager::release] Released.");
        _versionMigrationList.Clear();
        if (_runtimeGeneratedVersionTemplate is not null)
        {
            SceneObject.DestroyNow(_runtimeGeneratedVersionTemplate);
            _runtimeGeneratedVersionTemplate = null;
        }
    }
}
