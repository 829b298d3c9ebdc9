using Xunit;
using Xunit.Abstractions;

namespace Kestrune.Tests.Platform.Storage;

/// <summary>
/// The short forms of the save fault tools (tools/Kestrune.SaveStress; docs/reliability.md has the long runs):
/// playing, saving children killed at random moments, and damaged and hostile stores.
/// </summary>
public class FaultToolTests(ITestOutputHelper output)
{
    private (int exit, string said) Tool(params string[] args) => ToolProcess.Run("Kestrune.SaveStress.dll", output, args);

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
