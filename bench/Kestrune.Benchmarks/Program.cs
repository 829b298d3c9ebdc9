using BenchmarkDotNet.Running;

namespace Kestrune.Benchmarks;

public static class Program
{
    /// <summary>dotnet run -c Release --project bench/Kestrune.Benchmarks -- --filter '*'</summary>
    public static void Main(string[] args)
    {
        if (args.Length == 1 && args[0] == "probe-scenes")
        {
            SceneLoadProbe.Run();
            return;
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
