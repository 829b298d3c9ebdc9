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
        // the chain scene keeps its balls over a long run (prints the balls per path before and after 20,000 frames)
        if (args.Length == 1 && args[0] == "probe-chain")
        {
            var b = new ChainFrameBenchmark();
            b.Setup();
            Console.WriteLine(b.Describe());
            for (int i = 0; i < 20000; i++) b.ChainFrame();
            Console.WriteLine(b.Describe());
            return;
        }
        if (args.Length >= 3 && args[0] == "probe-census")
        {
            var inv = System.Globalization.CultureInfo.InvariantCulture;
            CensusProbe.Run(int.Parse(args[1], inv), args.Skip(2).Select(a => float.Parse(a, inv)).ToList());
            return;
        }
        if (args.Length is >= 3 and <= 5 && args[0] == "probe-alloc")
        {
            var inv = System.Globalization.CultureInfo.InvariantCulture;
            AllocationProbe.Run(int.Parse(args[1], inv), float.Parse(args[2], inv), args.Length >= 4 && args[3] == "paint",
                args.Length == 5 ? float.Parse(args[4], inv) : 5f);
            return;
        }
        if (args.Length == 4 && args[0] == "probe-hitch")
        {
            HitchProbe.Run(int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture), float.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture), args[3] == "ahead");
            return;
        }
        // CPU time per call of the chain-frame and trigger-step benchmarks (steadier than wall-clock figures on a busy machine)
        if (args.Length == 2 && args[0] == "probe-cpu")
        {
            CpuProbe.Run(args[1]);
            return;
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
