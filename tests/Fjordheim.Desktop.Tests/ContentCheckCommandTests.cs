/*
 * Checks the content checker from two sides. The first test starts the real executable as a child
 * process and reads its exit code and output. The second calls ContentCheck.Run in the test
 * process on a temporary copy of the content with two files damaged, so the shipped files stay
 * untouched.
 */
namespace Fjordheim.Desktop.Tests;

/// <summary>--check-content over the content beside the binaries, and over a broken copy.</summary>
public sealed class ContentCheckCommandTests : IDisposable
{
    private readonly DesktopProcess _game = new();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void The_shipped_content_checks_sound_and_exits_0_without_a_display()
    {
        var r = _game.Run(["--check-content"], withDisplay: false);
        Assert.Equal(0, r.ExitCode);
        Assert.Contains("is sound", r.StdOut);
    }

    [Fact]
    public void A_broken_copy_prints_every_fault_with_its_file_and_exits_1()
    {
        string shipped = Path.Combine(AppContext.BaseDirectory, "content");
        string root = Path.Combine(Path.GetTempPath(), "fjordheim-check-" + Guid.NewGuid().ToString("N"));
        try
        {
            foreach (var file in Directory.GetFiles(shipped, "*", SearchOption.AllDirectories))
            {
                var to = Path.Combine(root, Path.GetRelativePath(shipped, file));
                Directory.CreateDirectory(Path.GetDirectoryName(to)!);
                File.Copy(file, to);
            }
            string order = Path.Combine(root, "village", "buildings.json");
            // The swap is a plain text match, spacing included: if buildings.json stops holding
            // exactly this text, nothing is damaged and the 'gate' assertion below fails.
            File.WriteAllText(order, File.ReadAllText(order).Replace("\"style\": \"portal\"", "\"style\": \"gate\""));
            string quarry = Path.Combine(root, "quarry", "quarry.json");
            // Broken in its first line, hence the ":1" expected after the file name.
            File.WriteAllText(quarry, "{ oops");

            var output = new StringWriter();
            int rc = ContentCheck.Run(root, output);

            Assert.Equal(1, rc);
            var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
            Assert.Contains(lines, l => l.StartsWith("village/buildings.json:", StringComparison.Ordinal) && l.Contains("'gate'"));
            Assert.Contains(lines, l => l.StartsWith("quarry/quarry.json:1", StringComparison.Ordinal));
            // One fault from each damaged file makes 2, and both are reported in a single run, so
            // the first does not end the check.
            Assert.Contains("2 content faults.", output.ToString());
        }
        finally { Directory.Delete(root, recursive: true); }
    }
}
