using Kestrune.Platform;

namespace Kestrune.Meta.Progress;

/// <summary>
/// Shows the backdrop that belongs to the current level: <see cref="sprites"/>[i] where
/// <see cref="levelIndexes"/>[i] is the last first-level (ascending list) not above the current level.
/// </summary>
public sealed class BackgroundChanger : Component
{
    public UIImage image = null!;
    public List<Sprite> sprites = new();
    /// <summary>The first level of each backdrop, ascending, one per sprite.</summary>
    public List<int> levelIndexes = new();

    protected internal override void Start() => image.sprite = sprites[IndexFor(LevelController.GetCurrentLevel())];

    /// <summary>The backdrop's index for a level: the last entry at most <paramref name="level"/>, else 0.</summary>
    public int IndexFor(int level)
    {
        for (int i = levelIndexes.Count - 1; i >= 0; i--)
            if (levelIndexes[i] <= level) return i;
        return 0;
    }
}
