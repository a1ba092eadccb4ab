using Grainbridge.Boot;

namespace Grainbridge.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        var runtime = GameBoot.Start(new GameBootOptions { DataDirectory = GameBoot.DefaultDataDirectory() });
        runtime.Dispose();
        return 0;
    }
}
