using System.Diagnostics;
using Xunit;
using Xunit.Abstractions;

namespace Kestrune.Tests.Platform.Storage;

/// <summary>
/// The short forms of the save fault tools (tools/Kestrune.SaveStress; docs/reliability.md has the long runs):
/// playing, saving children killed at random moments, and damaged and hostile stores.
/// </summary>
public class FaultToolTests(ITestOutputHelper output)
{
    private (int exit, string said) Tool(params string[] args)
    {
        string dll = Path.Combine(AppContext.BaseDirectory, "Kestrune.SaveStress.dll");
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add(dll);
        foreach (var a in args) info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        var said = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromSeconds(120)))
        {
            p.Kill(true);
            Assert.Fail($"the tool did not finish: {string.Join(' ', args)}");
        }
        p.WaitForExit();
        output.WriteLine(said.Result);
        return (p.ExitCode, said.Result + errors.Result);
    }

    [Fact]
    public void Playing_children_killed_on_the_result_screen_and_mid_save_lose_nothing()
    {
        var (exit, said) = Tool("kill", "16", "--parallel", "8", "--seed", "7");
        Assert.True(exit == 0, said);
        Assert.StartsWith("kills 16: ", said, StringComparison.Ordinal);
        Assert.Contains("lost 0, damaged 0", said, StringComparison.Ordinal);
    }

    [Fact]
    public void Damaged_and_hostile_stores_all_open_and_none_hangs()
    {
        var (exit, said) = Tool("stores", "--quick");
        Assert.True(exit == 0, said);
        Assert.Contains("crashed 0, hung 0, wrong 0", said, StringComparison.Ordinal);
    }
}
