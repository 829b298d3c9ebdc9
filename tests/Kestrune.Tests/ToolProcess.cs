using System.Diagnostics;
using Xunit;
using Xunit.Abstractions;

namespace Kestrune.Tests;

/// <summary>Runs one of the tools built beside the tests (a fault or fuzz tool) and returns its exit code and output.</summary>
public static class ToolProcess
{
    public static (int exit, string said) Run(string dllName, ITestOutputHelper output, params string[] args)
    {
        string dll = Path.Combine(AppContext.BaseDirectory, dllName);
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add(dll);
        foreach (var a in args) info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        var said = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromSeconds(120)))
        {
            p.Kill(true);
            Assert.Fail($"{dllName} did not finish: {string.Join(' ', args)}");
        }
        p.WaitForExit();
        output.WriteLine(said.Result);
        return (p.ExitCode, said.Result + errors.Result);
    }
}
