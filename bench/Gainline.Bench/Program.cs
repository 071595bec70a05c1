namespace Gainline.Bench;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("Gainline.Bench: no scenarios yet");
        return 0;
    }
}
