namespace Fjordheim.Engine.Platform;

/// <summary>A data folder at a known path, created on first use.</summary>
public sealed class FixedDataFolder : IDataFolder
{
    public FixedDataFolder(string root)
    {
        Root = Path.GetFullPath(root);
        Directory.CreateDirectory(Root);
    }

    public string Root { get; }

    /// <summary>
    /// The player's data folder: the override when given, else the platform's
    /// per-user application data place (XDG on Linux, AppData on Windows,
    /// Application Support on macOS).
    /// </summary>
    public static string ResolveDefault(string? overrideDir = null, Func<string, string?>? env = null)
    {
        if (!string.IsNullOrWhiteSpace(overrideDir)) return Path.GetFullPath(overrideDir);
        env ??= Environment.GetEnvironmentVariable;
        if (OperatingSystem.IsWindows())
        {
            var appData = env("APPDATA") ?? Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData);
            return Path.Combine(appData, "Fjordheim");
        }
        var home = env("HOME") ?? Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsMacOS()) return Path.Combine(home, "Library", "Application Support", "Fjordheim");
        var xdg = env("XDG_DATA_HOME");
        var baseDir = string.IsNullOrWhiteSpace(xdg) || !Path.IsPathRooted(xdg) ? Path.Combine(home, ".local", "share") : xdg;
        return Path.Combine(baseDir, "fjordheim");
    }
}
