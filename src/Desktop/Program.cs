using Gainline.Engine.Raylib;

namespace Gainline.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        string? screenshot = null;
        int frames = 120;
        bool simulate = false;
        int seed = 0;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--screenshot" when i + 1 < args.Length: screenshot = args[++i]; break;
                case "--frames" when i + 1 < args.Length: frames = int.Parse(args[++i]); break;
                case "--seed" when i + 1 < args.Length: seed = int.Parse(args[++i]); break;
                case "--simulate": simulate = true; break;
            }
        }
        if (simulate)
        {
            Console.WriteLine($"{{\"seed\": {seed}, \"frames\": {frames}}}");
            return 0;
        }
        return new RaylibHost().Run(screenshot, frames);
    }
}
