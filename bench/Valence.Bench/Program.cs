using BenchmarkDotNet.Running;

namespace Valence.Bench;

public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "--window-fps") return WindowFps.Run(args);
        if (args.Length > 0 && args[0] == "startup") return StartupComparison.Run(args);
        if (args.Length > 0 && args[0] == "switch") return SceneSwitch.Run(args);
        if (args.Length > 0 && args[0] == "first-visits") return FirstVisits.Run(args);
        if (args.Length > 0 && args[0] == "memory") return MemoryComparison.Run(args);
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
