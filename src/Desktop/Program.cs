using Shelter.Engine;

namespace Shelter.Desktop;

public static class Program
{
    public const int UsageExitCode = 2;
    public const int CrashExitCode = 1;

    /// <summary>Exit code of a start without a display to open the window on.</summary>
    public const int NoDisplayExitCode = 4;

    public static int Main(string[] args) => Run(args, Environment.GetEnvironmentVariable, Console.Error);

    /// <summary>Parses the arguments, checks for a display, then runs the game; nothing starts before both checks pass.</summary>
    public static int Run(string[] args, Func<string, string?> environment, TextWriter error)
    {
        DesktopOptions options;
        try
        {
            options = ArgumentParser.Parse(args);
        }
        catch (UsageException ex)
        {
            error.WriteLine(ex.Message);
            error.WriteLine(ArgumentParser.Usage);
            return UsageExitCode;
        }

        if (options.ShowHelp)
        {
            Console.WriteLine(ArgumentParser.Usage);
            return 0;
        }

        if (DisplayCheck.Problem(environment) is { } problem)
        {
            error.WriteLine(problem);
            return NoDisplayExitCode;
        }

        AppDomain.CurrentDomain.UnhandledException += (_, e) =>
        {
            error.WriteLine($"Unhandled exception: {e.ExceptionObject}");
            Environment.Exit(CrashExitCode);
        };

        try
        {
            using var app = new DesktopApp(options);
            return app.Run(options.Demo ? DemoScene.Launch : LaunchGame);
        }
        catch (Exception ex)
        {
            error.WriteLine($"Unhandled exception: {ex}");
            return CrashExitCode;
        }
    }

    private static void LaunchGame(GameWorld world)
    {
        Kelvane.Zombie.GameScenes.Launch(world);
    }
}

/// <summary>Whether the window can be opened at all: the window library ends the process when it finds no display.</summary>
public static class DisplayCheck
{
    public const string NoDisplayMessage =
        "Shelter: no display found (DISPLAY is not set); run it in a desktop session, or under a virtual display: xvfb-run -a dotnet run --project src/Desktop";

    /// <summary>The one-line reason the window cannot open, or null when a display is there.</summary>
    public static string? Problem(Func<string, string?> environment) =>
        OperatingSystem.IsLinux() && string.IsNullOrEmpty(environment("DISPLAY")) ? NoDisplayMessage : null;
}
