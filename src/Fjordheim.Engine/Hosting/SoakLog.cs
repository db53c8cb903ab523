using System.Globalization;
using Fjordheim.Engine.Core;
using Fjordheim.Engine.Scenes;

namespace Fjordheim.Engine.Hosting;

/// <summary>What a long run holds at one moment: the world's objects, the managed heap and the folders it writes.</summary>
public readonly record struct SoakSample(long Frame, int Objects, int Components, int Routines, long ManagedBytes, long SaveBytes, long DataBytes, long RecordingBytes);

/// <summary>
/// Samples a long run at a fixed interval into a CSV file, one line a sample, written
/// as it goes so a run stopped early still leaves its figures. Each sample collects
/// the heap fully first: what is measured is what stays alive, not what waits for
/// the next collection.
/// </summary>
public sealed class SoakLog : IDisposable
{
    public const string Columns = "frame,game_minutes,objects,components,routines,managed_bytes,save_folder_bytes,data_folder_bytes,recording_bytes";
    private readonly StreamWriter _out;
    private readonly string _dataRoot;
    private readonly string _saveFolder;
    private readonly string? _recordingFolder;
    private readonly float _step;

    /// <param name="recordingFolder">where a replay of the run is being written: its growth is the recording's, counted apart</param>
    public SoakLog(string path, string dataRoot, string saveFolder, float step, string? recordingFolder = null)
    {
        _recordingFolder = recordingFolder is null ? null : Path.GetFullPath(recordingFolder);
        _dataRoot = dataRoot;
        _saveFolder = saveFolder;
        _step = step;
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        _out = new StreamWriter(full, append: false) { AutoFlush = true };
        _out.WriteLine(Columns);
    }

    public List<SoakSample> Samples { get; } = new();

    public SoakSample Sample(Runtime runtime, long frame)
    {
        int objects = 0, components = 0;
        foreach (var scene in runtime.Scenes.AllScenes())
            foreach (var root in scene.Roots) Count(root, ref objects, ref components);
        var s = new SoakSample(frame, objects, components, runtime.Routines.Count, GC.GetTotalMemory(forceFullCollection: true),
            FolderBytes(_saveFolder), FolderBytes(_dataRoot, _recordingFolder), _recordingFolder is null ? 0 : FolderBytes(_recordingFolder));
        Samples.Add(s);
        _out.WriteLine(string.Join(',',
            s.Frame.ToString(CultureInfo.InvariantCulture),
            (s.Frame * _step / 60.0).ToString("F1", CultureInfo.InvariantCulture),
            s.Objects.ToString(CultureInfo.InvariantCulture), s.Components.ToString(CultureInfo.InvariantCulture),
            s.Routines.ToString(CultureInfo.InvariantCulture), s.ManagedBytes.ToString(CultureInfo.InvariantCulture),
            s.SaveBytes.ToString(CultureInfo.InvariantCulture), s.DataBytes.ToString(CultureInfo.InvariantCulture),
            s.RecordingBytes.ToString(CultureInfo.InvariantCulture)));
        return s;
    }

    /// <summary>One line on the run: the first sample after the warm-up against the last, and the highest of each.</summary>
    public string Summary()
    {
        if (Samples.Count < 2) return $"Soak: {Samples.Count} sample(s), too few to compare.";
        var first = Samples[Math.Min(1, Samples.Count - 1)];
        var last = Samples[^1];
        return $"Soak: {Samples.Count} samples to frame {last.Frame}; objects {first.Objects} -> {last.Objects} (most {Samples.Max(s => s.Objects)}), " +
               $"components {first.Components} -> {last.Components}, routines {first.Routines} -> {last.Routines}, " +
               $"managed {first.ManagedBytes / 1024} KB -> {last.ManagedBytes / 1024} KB (most {Samples.Max(s => s.ManagedBytes) / 1024} KB), " +
               $"saves {first.SaveBytes} -> {last.SaveBytes} bytes, data folder {first.DataBytes / 1024} KB -> {last.DataBytes / 1024} KB" +
               (last.RecordingBytes > 0 ? $", recording {last.RecordingBytes / 1024} KB." : ".");
    }

    private static void Count(SceneObject o, ref int objects, ref int components)
    {
        objects++;
        components += o.Components.Count;
        foreach (var c in o.Node.Children) Count(c.Object, ref objects, ref components);
    }

    private static long FolderBytes(string folder, string? except = null)
    {
        long total = 0;
        try
        {
            if (!Directory.Exists(folder)) return 0;
            foreach (var f in new DirectoryInfo(folder).EnumerateFiles("*", SearchOption.AllDirectories))
            {
                if (except is not null && f.FullName.StartsWith(except + Path.DirectorySeparatorChar, StringComparison.Ordinal)) continue;
                try { total += f.Length; }
                catch (FileNotFoundException) { } // a save's temporary file, renamed between listing and asking
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return total;
    }

    public void Dispose() => _out.Dispose();
}
