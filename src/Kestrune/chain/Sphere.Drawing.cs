using System.Numerics;
using System.Runtime.CompilerServices;
using Kestrune.Platform;

namespace Kestrune.Chain;

// What the ball shows besides its own picture: its shadow, drawn by the ball's own renderer a little below and to
// the right, and the ice and shield covers and the colour-change marker, which ride on the ball as children of its
// object. Nothing of it is moved frame by frame: the renderer and the transform hierarchy keep it with the ball.
public partial class Sphere
{
    /// <summary>Where a ball's shadow falls, from the ball's centre.</summary>
    public static readonly Vector3 ShadowOffset = new(0.07f, -0.07f, 0f);
    /// <summary>Covers sit this much nearer the viewer than the ball.</summary>
    private const float CoverLift = 0.26f;
    /// <summary>The colour-change marker sits this much nearer the viewer than the ball.</summary>
    private const float MarkerLift = 1f;

    private bool shadowField;

    /// <summary>The ball casts a shadow (normal and multi-colour balls, until a boss or an item takes it away).</summary>
    public bool shadow => shadowField;

    /// <summary>Where the ball's shadow is drawn, while it has one.</summary>
    public Vector3? shadowPosition => shadowField ? transform.position + ShadowOffset : null;

    public GameObject? iceCover;
    public GameObject? protectCover;
    private GameObject? changeColorMarker;

    /// <summary>The shadow's picture as the ball-shadow template shows it, read once per template.</summary>
    private sealed class ShadowLook
    {
        public Sprite? sprite;
        public Vector2 size;
        public int sortingOrder;
        public Vector4 color = Vector4.One;
    }

    private static readonly ConditionalWeakTable<Prefab, ShadowLook> shadowLooks = new();

    private static ShadowLook LookOf(Prefab template) => shadowLooks.GetValue(template, static t =>
    {
        // built once in a world where nothing wakes or runs, only to read its picture
        var look = new ShadowLook();
        var sr = t.Build(World.ForPainting()).GetComponentInChildren<SpriteRenderer>(true);
        if (sr != null)
        {
            look.sprite = sr.sprite;
            look.size = sr.size;
            look.sortingOrder = sr.sortingOrder;
            look.color = sr.color;
        }
        return look;
    });

    /// <summary>At the start: the shadow of a ball that casts one, and the covers of its layers.</summary>
    private void ShowCompanions()
    {
        var mono = MonoUtils.instance;
        if (mono == null) return;
        if ((Velmora.Utils.IsNormalBall(this) || type == Type.MultiColor) && mono.ballShadow != null)
        {
            shadowField = true;
            var look = LookOf(mono.ballShadow);
            var body = GetComponent<SpriteRenderer>();
            if (body != null && look.sprite != null)
            {
                body.shadow = look.sprite;
                body.shadowSize = look.size;
                body.shadowOrder = look.sortingOrder;
                body.shadowColor = look.color;
                body.shadowOffset = ShadowOffset;
            }
        }
        if (iceLayer > 0) iceCover = MakeCover(mono.iceCover, mono.iceCoverSprites, iceLayer);
        if (protectLayer > 0) protectCover = MakeCover(mono.protectCover, mono.protectCoverSprites, protectLayer);
    }

    /// <summary>Remove the ball's shadow, if it has one.</summary>
    public void PhaBong()
    {
        shadowField = false;
        var body = GetComponent<SpriteRenderer>();
        if (body != null) body.shadow = null;
    }

    /// <summary>A cover over the ball showing the picture for this many layers.</summary>
    private GameObject? MakeCover(Prefab? template, Sprite[] pictures, int layers)
    {
        if (template == null) return null;
        var cover = Instantiate(template, transform.position - CoverLift * Vector3.UnitZ, Quaternion.Identity, transform);
        ShowCoverPicture(cover, pictures, layers);
        return cover;
    }

    private static void ShowCoverPicture(GameObject? cover, Sprite[] pictures, int layers)
    {
        if (cover == null || layers < 1 || pictures.Length == 0) return;
        var sr = cover.GetComponentInChildren<SpriteRenderer>(true);
        if (sr != null) sr.sprite = pictures[Math.Min(layers, pictures.Length) - 1];
    }

    /// <summary>The marker of a colour-changing ball, riding on it.</summary>
    private void ShowChangeColorMarker()
    {
        var fx = MonoUtils.instance?.changeColorFX;
        if (fx != null) changeColorMarker = Instantiate(fx, transform.position - MarkerLift * Vector3.UnitZ, Quaternion.Identity, transform);
    }

    /// <summary>Covers and the marker go with the ball whatever took it out (the shadow goes with its renderer).</summary>
    private void RemoveCompanions()
    {
        if (iceCover != null) Destroy(iceCover);
        if (protectCover != null) Destroy(protectCover);
        if (changeColorMarker != null) Destroy(changeColorMarker);
    }
}
