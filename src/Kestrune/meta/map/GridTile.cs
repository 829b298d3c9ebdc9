using System.Numerics;
using Kestrune.Platform;

namespace Kestrune.Meta.Map;

/// <summary>
/// Tiles a background picture: before its first frame it lays copies of <see cref="tile"/> under
/// <see cref="parentTransform"/>, <see cref="numRight"/> across and <see cref="numTop"/> up in each of
/// the four quarters around the parent's origin, edge to edge.
/// </summary>
public sealed class GridTile : Component
{
    /// <summary>The tile template: an object with a sprite or an interface image (usually kept inactive).</summary>
    public GameObject? tile;
    public int numTop, numBottom, numRight, numLeft;
    public Vector3 centerPosition;
    public Transform? parentTransform;

    /// <summary>The copies made, in the order they were laid.</summary>
    public readonly List<GameObject> copies = new();

    protected internal override void Start()
    {
        if (tile == null || parentTransform == null)
        {
            Log.Error($"GridTile on '{name}' needs a tile and a parent to tile under.");
            return;
        }
        var size = TileSize(tile);
        if (size.X <= 0 || size.Y <= 0)
        {
            Log.Error($"GridTile on '{name}': the tile '{tile.name}' has no picture to tile.");
            return;
        }
        float a = size.X, b = size.Y;
        for (int i = 0; i < numRight; i++)
            for (int j = 0; j < numTop; j++)
            {
                float x = a / 2f + a * i, y = b / 2f + b * j;
                Copy(new Vector3(x, y, 0f));
                Copy(new Vector3(-x, y, 0f));
                Copy(new Vector3(x, -y, 0f));
                Copy(new Vector3(-x, -y, 0f));
            }
    }

    /// <summary>Width and height of the tile's picture in world units.</summary>
    public static Vector2 TileSize(GameObject tile)
    {
        if (tile.GetComponent<SpriteRenderer>() is { } sr && sr.sprite != null)
            return sr.size != Vector2.Zero ? sr.size : new Vector2(sr.sprite.worldWidth, sr.sprite.worldHeight);
        if (tile.GetComponent<UIImage>() is { } img && img.sprite != null)
            return img.size != Vector2.Zero ? img.size : new Vector2(img.sprite.worldWidth, img.sprite.worldHeight);
        return Vector2.Zero;
    }

    private void Copy(Vector3 localPosition)
    {
        var go = world.CreateObject(tile!.name, parentTransform);
        go.transform.localPosition = localPosition;
        go.transform.localScale = Vector3.One;
        if (tile.GetComponent<SpriteRenderer>() is { } sr)
        {
            var r = go.AddComponent<SpriteRenderer>();
            r.sprite = sr.sprite;
            r.size = sr.size;
            r.color = sr.color;
            r.layer = sr.layer;
            r.sortingOrder = sr.sortingOrder;
        }
        else if (tile.GetComponent<UIImage>() is { } img)
        {
            var r = go.AddComponent<UIImage>();
            r.sprite = img.sprite;
            r.size = img.size;
            r.color = img.color;
            r.layer = img.layer;
            r.sortingOrder = img.sortingOrder;
            r.raycastTarget = img.raycastTarget;
        }
        copies.Add(go);
    }
}
