/*
 * Checks the order in which DataFolder.Resolve picks the data folder, by setting three environment
 * variables and reading the result.
 */
using Kestrune.Platform.Storage;
using Xunit;

namespace Kestrune.Tests.Platform.Storage;

public class DataFolderTests
{
    /// <summary>
    /// The override is returned unchanged, while the data home gets "kestrune" added: /xdg gives
    /// /xdg/kestrune. A relative data home is passed over in favour of .local/share under the home
    /// folder.
    /// </summary>
    [Theory]
    [InlineData("/tmp/kestrune-override", "/xdg", "/home/player", "/tmp/kestrune-override")]
    [InlineData(null, "/xdg", "/home/player", "/xdg/kestrune")]
    [InlineData(null, "relative/xdg", "/home/player", "/home/player/.local/share/kestrune")]
    [InlineData("", "", "/home/player", "/home/player/.local/share/kestrune")]
    public void The_folder_follows_the_override_then_the_data_home_then_the_home_folder(string? overridden, string? xdg, string home, string expected)
    {
        // These variables belong to the whole process, so their values are kept here and put back
        // in the finally block, even when the assertion fails.
        var saved = (Environment.GetEnvironmentVariable(DataFolder.OverrideVariable),
                     Environment.GetEnvironmentVariable("XDG_DATA_HOME"),
                     Environment.GetEnvironmentVariable("HOME"));
        try
        {
            Environment.SetEnvironmentVariable(DataFolder.OverrideVariable, overridden);
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", xdg);
            Environment.SetEnvironmentVariable("HOME", home);
            Assert.Equal(expected, DataFolder.Resolve());
        }
        finally
        {
            Environment.SetEnvironmentVariable(DataFolder.OverrideVariable, saved.Item1);
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", saved.Item2);
            Environment.SetEnvironmentVariable("HOME", saved.Item3);
        }
    }
}
