using Xunit;
using Xunit.Abstractions;

namespace Kestrune.Tests.Chain;

/// <summary>
/// The short forms of the fuzzers (tools/Kestrune.Fuzz; docs/reliability.md has the long runs): generated level files
/// load and play or are refused naming file and field; generated remote files never break the game.
/// </summary>
public class FuzzToolTests(ITestOutputHelper output)
{
    private (int exit, string said) Fuzz(params string[] args) => ToolProcess.Run("Kestrune.Fuzz.dll", output, args);

    [Fact]
    public void Generated_level_files_play_or_are_refused_by_file_and_field()
    {
        var (exit, said) = Fuzz("levels", "96", "--parallel", "4", "--seed", "11", "--play-seconds", "5");
        Assert.True(exit == 0, said);
        Assert.Contains("levels 96: refused ", said, StringComparison.Ordinal);
        Assert.Contains("crashed 0, hung 0", said, StringComparison.Ordinal);
    }

    [Fact]
    public void Generated_remote_files_never_break_the_game()
    {
        var (exit, said) = Fuzz("remote", "200", "--seed", "11");
        Assert.True(exit == 0, said);
        Assert.Contains("crashed 0", said, StringComparison.Ordinal);
    }
}
