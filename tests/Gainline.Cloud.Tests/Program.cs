namespace Gainline.Cloud.Tests;

/// <summary>The test assembly run as a process of its own: a game that a test kills.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length == 3 && args[0] == KilledIncrementer.Argument) return KilledIncrementer.Run(args[1], args[2]);
        Console.Error.WriteLine("Run the tests with 'dotnet test'.");
        return 2;
    }
}
