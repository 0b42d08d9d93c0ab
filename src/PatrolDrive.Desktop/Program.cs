/*
 * Turns the command line into one run: bad arguments, help and version are answered on the console
 * before any host exists, otherwise the host's result becomes the exit code.
 */
using PatrolDrive.Desktop.Cli;
using PatrolDrive.Desktop.Host;
using PatrolDrive.Engine.Core;

namespace PatrolDrive.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        if (!CommandLine.TryParse(args, out var options, out var error))
        {
            Console.Error.WriteLine($"PatrolDrive: {error}");
            Console.Error.WriteLine("PatrolDrive --help lists the options.");
            return CommandLine.ExitBadArguments;
        }
        if (options.Help)
        {
            Console.Write(CommandLine.HelpText());
            return 0;
        }
        if (options.ShowVersion)
        {
            Console.WriteLine($"PatrolDrive {PatrolDrive.Content.GameVersion.Text}");
            return 0;
        }

        // Built before the handler below is attached, since the handler shuts this host down.
        var host = new GameHost(options);
        // A failure outside the frame loop (a worker thread, a finaliser) still saves and reports before the process dies.
        AppDomain.CurrentDomain.UnhandledException += (_, e) =>
        {
            Log.Error($"crash: {e.ExceptionObject}");
            host.Shutdown(GameHost.ExitCrashed, crashed: true);
            // Exits with the crash code before the runtime ends the process with its own.
            Environment.Exit(GameHost.ExitCrashed);
        };
        return host.Run();
    }
}
