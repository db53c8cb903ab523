using Fjordheim.Engine.Logging;

namespace Fjordheim.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        // First of all: a Ctrl+C or a polite kill during start-up must still end in the clean stop.
        using var stop = new StopSignal();
        var parsed = CommandLine.Parse(args);
        if (!parsed.Ok)
        {
            Console.Error.WriteLine($"Fjordheim: {parsed.Error}");
            Console.Error.WriteLine(CommandLine.Usage);
            return 2;
        }
        var options = parsed.Options!;
        if (options.Help)
        {
            Console.WriteLine(CommandLine.Usage);
            return 0;
        }
        if (options.CheckContent) return ContentCheck.Run(Path.Combine(AppContext.BaseDirectory, "content"), Console.Out);
        if (!options.Headless && !DisplayCheck.HasDisplay())
        {
            Console.Error.WriteLine(DisplayCheck.NoDisplayMessage);
            return 1;
        }
        if (!options.Headless && DisplayCheck.WhyNoWindow() is { } why)
        {
            Console.Error.WriteLine(why);
            return 1;
        }

        GameSession session;
        try
        {
            session = GameSession.StartUp(options);
        }
        catch (AlreadyRunningException e)
        {
            Console.Error.WriteLine(e.Message);
            return 1;
        }
        catch (StartUpException e)
        {
            Console.Error.WriteLine($"Fjordheim cannot start: {e.Message}");
            return 2;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Fjordheim cannot use its data folder: {e.Message}");
            return 1;
        }

        try
        {
            return options.Headless ? HeadlessLoop.Run(session, options, stop) : DesktopWindow.Run(session, options, stop);
        }
        catch (Exception e)
        {
            // Anything that gets this far is a bug; keep the details in the log, not in the player's face.
            Log.Exception(e);
            Console.Error.WriteLine($"Fjordheim stopped after an unexpected error: {e.Message} (details in fjordheim.log)");
            return 3;
        }
        finally
        {
            session.Dispose();
        }
    }
}
