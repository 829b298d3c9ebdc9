using System.Numerics;
using Kestrune.Platform;

namespace Kestrune.Meta.Map;

/// <summary>One picture of a scenery chunk: where it goes under the chunk and how it is drawn.</summary>
public readonly record struct ChunkSprite(string name, Sprite sprite, Vector3 localPosition, Vector2 size, Vector4 color, float rotation, bool flipX);

/// <summary>
/// A band of the map's scenery whose pictures are made only when it first comes into view (the map's
/// scroll asks it to), so that a long map opens as quickly as a short one.
/// </summary>
public sealed class MapChunk : Component
{
    /// <summary>The pictures to make (read only here; the map may share one list between openings).</summary>
    public List<ChunkSprite> sprites = new();

    public bool populated { get; private set; }

    /// <summary>Make the chunk's pictures (once).</summary>
    public void Populate()
    {
        if (populated) return;
        populated = true;
        foreach (var s in sprites)
        {
            var go = world.CreateObject(s.name, transform);
            go.transform.localPosition = s.localPosition;
            if (s.rotation != 0f) go.transform.localEulerZ = s.rotation;
            var r = go.AddComponent<SpriteRenderer>();
            r.sprite = s.sprite;
            r.size = s.size;
            r.color = s.color;
            r.flipX = s.flipX;
        }
    }
}
