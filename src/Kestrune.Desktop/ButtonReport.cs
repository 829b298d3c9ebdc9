using System.Text.Json;
using Kestrune.Platform;

namespace Kestrune.Desktop;

/// <summary>
/// Writes the buttons on screen with their screen rectangles (pixels from the top left), for tests that check
/// every button of a screen lies inside the window. A button inside scrolled content (the map's levels) is marked.
/// </summary>
internal static class ButtonReport
{
    public static bool Write(World world, string path)
    {
        var buttons = new List<Button>();
        world.ForEachActive(buttons);
        var entries = buttons.Where(b => b.HitSize.X > 0f && b.HitSize.Y > 0f).Select(b =>
        {
            var (l, t, r, bo) = b.ScreenRect();
            bool scrolls = false;
            for (var x = b.transform; x != null; x = x.parent)
                if (x.gameObject.GetComponent<Kestrune.Meta.Map.MapScroll>() != null) scrolls = true;
            return new { name = b.gameObject.name, left = l, top = t, right = r, bottom = bo, scrolls };
        }).ToList();
        try
        {
            var full = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            File.WriteAllText(full, JsonSerializer.Serialize(new { width = world.screenWidth, height = world.screenHeight, buttons = entries }));
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Could not write the button report to {path}: {ex.Message}");
            return false;
        }
    }
}
