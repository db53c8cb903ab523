namespace Fjordheim.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("Fjordheim: the desktop window is not built yet; run the tests with 'dotnet test'.");
        return 0;
    }
}
