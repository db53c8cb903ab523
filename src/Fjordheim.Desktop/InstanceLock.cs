namespace Fjordheim.Desktop;

/// <summary>
/// One game per data folder: two would write the same saves and log over each
/// other. The operating system's lock on an open file goes with the process, so a
/// crashed game leaves nothing behind that could keep the next one out.
/// </summary>
internal sealed class InstanceLock : IDisposable
{
    public const string FileName = "fjordheim.lock";
    private readonly FileStream _file;

    private InstanceLock(FileStream file) => _file = file;

    /// <summary>Takes the folder's lock, or throws <see cref="AlreadyRunningException"/> when another game holds it.</summary>
    public static InstanceLock Take(string folder)
    {
        string path = Path.Combine(folder, FileName);
        try
        {
            // No sharing: on Linux and macOS this is an exclusive lock on the file, on Windows a sharing lock.
            var file = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, 1, FileOptions.None);
            file.SetLength(0);
            var stamp = System.Text.Encoding.UTF8.GetBytes($"{Environment.ProcessId}\n");
            file.Write(stamp);
            file.Flush();
            return new InstanceLock(file);
        }
        catch (IOException) when (File.Exists(path))
        {
            throw new AlreadyRunningException(
                $"Fjordheim is already running with the data folder '{folder}'; close that one first, or pass --data-dir to use another folder.");
        }
    }

    public void Dispose() => _file.Dispose();
}

/// <summary>Another game has this data folder.</summary>
internal sealed class AlreadyRunningException(string message) : Exception(message);
