namespace Fjordheim.Engine.Platform;

/// <summary>
/// Tells, before anything is written, whether a data folder can hold the game's
/// files: each folder is made when missing and a small file is written, flushed
/// and removed in it. A game that played on over an unusable folder would lose
/// everything the player did, so a host refuses to start instead.
/// </summary>
public static class DataFolderProbe
{
    private const string ProbePrefix = ".write-probe-";

    /// <summary>Null when <paramref name="root"/> and its <paramref name="subfolders"/> are usable; otherwise why not, in one sentence.</summary>
    public static string? WhyUnusable(string root, params string[] subfolders)
    {
        var folders = new List<string> { root };
        foreach (var s in subfolders) folders.Add(Path.Combine(root, s));
        foreach (var dir in folders)
        {
            if (File.Exists(dir)) return $"'{dir}' is a file, not a folder";
            for (var up = Path.GetDirectoryName(dir); !string.IsNullOrEmpty(up) && !Directory.Exists(up); up = Path.GetDirectoryName(up))
                if (File.Exists(up)) return $"'{up}' is a file, not a folder";
            try
            {
                Directory.CreateDirectory(dir);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
            {
                return $"'{dir}' cannot be made ({Reason(e)})";
            }
            string probe = Path.Combine(dir, ProbePrefix + Environment.ProcessId);
            try
            {
                using (var f = new FileStream(probe, FileMode.Create, FileAccess.Write, FileShare.None, 1))
                {
                    f.Write(new byte[512]);
                    f.Flush(flushToDisk: true);
                }
                File.Delete(probe);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
            {
                try { File.Delete(probe); } catch (Exception) { }
                return $"nothing can be written in '{dir}' ({Reason(e)})";
            }
        }
        return null;
    }

    /// <summary>The system's reason without the path it repeats ("Read-only file system", "No space left on device").</summary>
    public static string Reason(Exception e)
    {
        switch (e)
        {
            case UnauthorizedAccessException: return "permission denied";
            // What a pseudo file system such as /proc says when asked to hold a file.
            case FileNotFoundException or DirectoryNotFoundException: return "the system does not let files be made there";
        }
        string message = e.Message;
        int cut = message.IndexOf(" : '", StringComparison.Ordinal);
        if (cut < 0) cut = message.IndexOf(" '", StringComparison.Ordinal);
        if (cut > 0) message = message[..cut];
        return message.Trim().TrimEnd('.', ':');
    }
}
