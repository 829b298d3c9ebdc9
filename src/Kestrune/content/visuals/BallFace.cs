using System.Numerics;
using Kestrune.Chain;
using Kestrune.Content.Art;
using Kestrune.Platform;

namespace Kestrune.Content.Visuals;

/// <summary>
/// Makes a ball look as if it rolls: its glossy body stays lit from above while its symbol, painted at the
/// four corners of a tetrahedron on the ball, travels over the face as the ball turns, shrinking and fading
/// toward the rim. Whatever the ball's turn, one of the four faces the viewer enough to be read clearly, so
/// colours can always be told apart by their symbol. It is a renderer of the ball's own object: each frame it draws
/// only the corners that face the viewer (one to three small quads), with no objects of its own to move.
/// </summary>
public sealed class BallFace : Renderer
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
    private Sphere.Type shownType = (Sphere.Type)(-1);
    private Sprite? symbol;

    public BallFace() => sortingOrder = 1;

    protected internal override void Awake() => sphere = GetComponent<Sphere>();

    /// <summary>The symbol shown for the ball's kind now (none for a kind without one).</summary>
    public Sprite? Symbol
    {
        get
        {
            if (sphere == null) return null;
            var type = sphere.type;
            if (type != shownType)
            {
                shownType = type;
                symbol = type <= Sphere.Type.Sphere5 ? Sprites.Symbol((int)type) : null;
            }
            return symbol;
        }
    }

    internal override void Emit(RenderQueue queue)
    {
        var sprite = Symbol;
        if (sprite == null || color.W <= 0) return;
        var t = transform;
        var pos = t.position;
        var turn = t.rotation;
        var scale = t.lossyScale;
        var q = sphere!.rolling;
        for (int i = 0; i < Sides.Length; i++)
        {
            var side = Vector3.Transform(Sides[i], q);
            // facing the viewer means pointing along -z; a side turned away is not drawn
            float facing = -side.Z;
            if (facing <= 0.02f) continue;
            var offset = new Vector3(side.X * Reach, side.Y * Reach, 0);
            if (!turn.IsIdentity) offset = Vector3.Transform(offset, turn);
            float k = (0.5f + 0.5f * facing) * SymbolSize;
            var size = new Vector2(k * scale.X, k * scale.Y);
            if (size.X == 0 || size.Y == 0) continue;
            queue.AddSprite(this, sprite, pos + offset, 0f, size, new Vector4(color.X, color.Y, color.Z, color.W * MathX.Clamp01(facing * 3.5f)),
                false, false, false, 1f, FillMethod.None);
        }
    }
}
