using Shelter.Engine;

namespace Shelter.Desktop;

public static class Program
{
    public const int UsageExitCode = 2;
    public const int CrashExitCode = 1;

    public static int Main(string[] args)
    {
        DesktopOptions options;
        try
        {
            options = ArgumentParser.Parse(args);
        }
        catch (UsageException ex)
        {
            Console.Error.WriteLine(ex.Message);
            Console.Error.WriteLine(ArgumentParser.Usage);
            return UsageExitCode;
        }

        if (options.ShowHelp)
        {
            Console.WriteLine(ArgumentParser.Usage);
            return 0;
        }

        AppDomain.CurrentDomain.UnhandledException += (_, e) =>
        {
            Console.Error.WriteLine($"Unhandled exception: {e.ExceptionObject}");
            Environment.Exit(CrashExitCode);
        };

        try
        {
            using var app = new DesktopApp(options);
            return app.Run(options.Demo ? DemoScene.Launch : LaunchGame);
        }
        catch (Exception ex)
        {
            Console.Error.WriteLine($"Unhandled exception: {ex}");
            return CrashExitCode;
        }
    }

    private static void LaunchGame(GameWorld world)
    {
        Kelvane.Zombie.GameScenes.Launch(world);
    }
}
