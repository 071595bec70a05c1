/*
 * Chooses a helper by the first of exactly two arguments and hands the second to its Run, whose
 * result becomes the exit code; for StoreWriter that second argument is the store's folder.
 */
using Gainline.Framework.Tests.Native;

namespace Gainline.Framework.Tests;

/// <summary>The test assembly run as a process of its own: a writer that tests kill mid-write.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length == 2 && args[0] == StoreWriter.Argument) return StoreWriter.Run(args[1]);
        if (args.Length == 2 && args[0] == Economy.Exchanger.Argument) return Economy.Exchanger.Run(args[1]);
        if (args.Length == 2 && args[0] == Economy.BoxShopper.Argument) return Economy.BoxShopper.Run(args[1]);
        if (args.Length == 2 && args[0] == Economy.KilledBuyer.Argument) return Economy.KilledBuyer.Run(args[1]);
        if (args.Length == 2 && args[0] == Economy.DeafListener.Argument) return Economy.DeafListener.Run(args[1]);
        if (args.Length == 2 && args[0] == Analytics.KilledReporter.Argument) return Analytics.KilledReporter.Run(args[1]);
        // Reached with any other first argument or count; the 2 differs from the 1 StoreWriter
        // returns at its deadline.
        Console.Error.WriteLine("Run the tests with 'dotnet test'.");
        return 2;
    }
}
