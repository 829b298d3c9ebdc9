using System.Text.Json;
using Xunit;

namespace Kestrune.Desktop.Tests;

/// <summary>
/// The title, the map and level play in real windows of three shapes (4:3, 16:9, 21:9): every button on screen
/// (the map's scrolled level buttons aside) lies wholly inside the window, read from the buttons' own screen rectangles.
/// </summary>
public class LayoutWindowTests
{
    public static readonly TheoryData<int, int, string> Screens = new()
    {
        { 1024, 768, "0" }, { 1280, 720, "0" }, { 2560, 1080, "0" },
        { 1024, 768, "1" }, { 1280, 720, "1" }, { 2560, 1080, "1" },
        { 1024, 768, "play" }, { 1280, 720, "play" }, { 2560, 1080, "play" },
    };

    [SkippableTheory]
    [MemberData(nameof(Screens))]
    public void Every_button_of_the_title_the_map_and_level_play_lies_inside_the_window(int width, int height, string scene)
    {
        Skip.IfNot(DesktopProcess.HasDisplay, DesktopProcess.NoDisplayReason);
        string stem = Path.Combine(Path.GetTempPath(), $"kestrune-layout-{scene}-{width}x{height}-{Guid.NewGuid():N}");
        string[] start = scene == "play" ? new[] { "--level", "1" } : new[] { "--scene", scene };
        var r = DesktopProcess.Run(TimeSpan.FromSeconds(120), null, start.Concat(new[] { "--size", $"{width}x{height}",
            "--screenshot", stem + ".png", "--buttons", stem + ".json", "--frames", "60" }).ToArray());
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Stderr}");
        try
        {
            Check(stem, width, height, scene);
        }
        finally
        {
            foreach (var f in new[] { stem + ".png", stem + ".json" })
            {
                try { File.Delete(f); }
                catch (IOException) { }
            }
        }
    }

    private static void Check(string stem, int width, int height, string scene)
    {
        var img = DesktopProcess.LoadPng(stem + ".png");
        Assert.Equal((width, height), (img.Width, img.Height));

        using var doc = JsonDocument.Parse(File.ReadAllText(stem + ".json"));
        var root = doc.RootElement;
        Assert.Equal(width, root.GetProperty("width").GetInt32());
        var fixedButtons = root.GetProperty("buttons").EnumerateArray().Where(b => !b.GetProperty("scrolls").GetBoolean()).ToList();
        // the title has its start, music, sound, settings and quit buttons; the map its home, rubies, shop and
        // rating; level play its pause and replay buttons and the five boosters
        int least = scene switch { "0" => 5, "1" => 4, _ => 7 };
        Assert.True(fixedButtons.Count >= least, $"only {fixedButtons.Count} buttons on screen");
        foreach (var b in fixedButtons)
        {
            string name = b.GetProperty("name").GetString()!;
            float left = b.GetProperty("left").GetSingle(), top = b.GetProperty("top").GetSingle();
            float right = b.GetProperty("right").GetSingle(), bottom = b.GetProperty("bottom").GetSingle();
            Assert.True(left >= 0f && top >= 0f && right <= width && bottom <= height,
                $"{name} at ({left:0}, {top:0})–({right:0}, {bottom:0}) is not inside the {width} x {height} window");
        }
    }
}
