using Fjordheim.Content;

namespace Fjordheim.Desktop;

/// <summary>--check-content: every rule over every content file, each fault on its own line.</summary>
public static class ContentCheck
{
    /// <returns>0 when the content is sound, 1 after printing its faults</returns>
    public static int Run(string root, TextWriter output)
    {
        if (!Directory.Exists(root))
        {
            output.WriteLine($"{root}: the content folder is missing");
            output.WriteLine("1 content fault.");
            return 1;
        }
        var content = GameContent.load(root);
        foreach (var fault in content.faults) output.WriteLine(fault.ToString());
        int n = content.faults.Count;
        output.WriteLine(n == 0 ? $"The content in {root} is sound." : $"{n} content fault{(n == 1 ? "" : "s")}.");
        return n == 0 ? 0 : 1;
    }
}
