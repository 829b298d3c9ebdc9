using System.Numerics;
using Kestrune.Chain;
using Kestrune.Content.Art;
using Kestrune.Platform;

namespace Kestrune.Content.Visuals;

/// <summary>
/// Makes a ball look as if it rolls: its glossy body stays lit from above while its symbol, painted at the
/// four corners of a tetrahedron on the ball, travels over the face as the ball turns, shrinking and fading
/// toward the rim. Whatever the ball's turn, one of the four faces the viewer enough to be read clearly, so
/// colours can always be told apart by their symbol.
/// </summary>
public sealed class BallFace : Component
{
    // a regular tetrahedron with one corner facing the viewer: some corner always faces it at least a third
    private static readonly Vector3[] Sides =
    {
        new(0, 0, -1),
        Corner(90f),
        Corner(210f),
        Corner(330f),
    };

    private static Vector3 Corner(float degrees)
    {
        float r = MathF.Sqrt(8f / 9f), a = degrees * MathX.Deg2Rad;
        return new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), 1f / 3f);
    }
    private const float Reach = 0.16f, SymbolSize = 0.5f;

    private Sphere? sphere;
    private readonly SpriteRenderer[] sides = new SpriteRenderer[Sides.Length];
    private Sphere.Type shownType = (Sphere.Type)(-1);

    protected internal override void Awake()
    {
        sphere = GetComponent<Sphere>();
        for (int i = 0; i < sides.Length; i++) sides[i] = MakeSide($"Symbol{i}");
    }

    private SpriteRenderer MakeSide(string name)
    {
        var go = world.CreateObject(name, transform);
        var r = go.AddComponent<SpriteRenderer>();
        r.ignoreRotation = true;
        r.sortingOrder = 1;
        r.size = new Vector2(SymbolSize, SymbolSize);
        return r;
    }

    protected internal override void LateUpdate()
    {
        if (sphere == null) return;
        var type = sphere.type;
        if (type != shownType)
        {
            shownType = type;
            bool normal = type <= Sphere.Type.Sphere5;
            var sprite = normal ? Sprites.Symbol((int)type) : null;
            foreach (var r in sides) r.sprite = sprite;
        }
        if (sides[0].sprite == null) return;
        var q = sphere.rolling;
        for (int i = 0; i < sides.Length; i++) Place(sides[i], Vector3.Transform(Sides[i], q));
    }

    private void Place(SpriteRenderer r, Vector3 side)
    {
        // facing the viewer means pointing along -z
        float facing = -side.Z;
        if (facing <= 0.02f)
        {
            r.color = new Vector4(1, 1, 1, 0);
            return;
        }
        var s = transform.lossyScale.X;
        r.transform.localPosition = new Vector3(side.X * Reach, side.Y * Reach, 0) / MathF.Max(s, 1e-4f);
        float k = 0.5f + 0.5f * facing;
        r.size = new Vector2(SymbolSize * k, SymbolSize * k);
        r.color = new Vector4(1, 1, 1, MathX.Clamp01(facing * 3.5f));
    }
}
