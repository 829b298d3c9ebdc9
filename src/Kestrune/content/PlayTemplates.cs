/*
 * Builds the prefabs that level play copies its balls, pusher, tracers, covers and effects from,
 * and stores them in the fields of a MonoUtils registry. Fill is the way in: it makes the
 * per-colour arrays first, then the special balls and effects, through small private factories.
 * Each factory returns a Prefab wrapping a builder function, which creates the object in the world
 * it is handed. Sprites and numbers passed to a factory are fixed when Fill runs, while art named
 * inside a builder is looked up when that builder runs. BurstOf is also open to the rest of the
 * assembly.
 */
using System.Numerics;
using Kestrune.Chain;
using Kestrune.Content.Art;
using Kestrune.Content.Visuals;
using Kestrune.Platform;

namespace Kestrune.Content;

/// <summary>
/// The templates level play instantiates, built in code: a ball of each kind with its trigger volume and
/// picture, the pusher with its wheels, the tracers, shadows, covers and the effects. Fills <see cref="MonoUtils"/>.
/// </summary>
public static class PlayTemplates
{
    /// <summary>
    /// Upper limit for Fill and its default. Colour indexes run from 0 to 4, and the art lookups in
    /// Fill use the same index.
    /// </summary>
    public const int Colours = 5;
    /// <summary>
    /// The diameter, so a ball's picture exactly covers its trigger circle. The falling bomb in
    /// ItemTemplates takes its size from here too.
    /// </summary>
    public const float BallSize = 2 * Sphere.RADIUS;

    /// <summary>Fill the registry for a level of <paramref name="colours"/> colours (the first that many of the five).</summary>
    public static void Fill(MonoUtils mono, int colours = Colours)
    {
        // Out-of-range requests are pulled in, not refused: 0 gives one colour and 9 gives five.
        // The arrays below therefore have at least one entry.
        colours = Math.Clamp(colours, 1, Colours);
        // The four arrays share one length and one index, the colour number, so entry 2 in each
        // belongs to the same colour. Their length is the level's colour count, not always five.
        mono.spheres = new Prefab[colours];
        mono.sphereColors = new Prefab[colours];
        mono.sphereMaterials = new Sprite[colours];
        mono.sphereExplosionColors = new Prefab[colours];
        for (int c = 0; c < colours; c++)
        {
            // The cast makes the loop index the ball's type, so the first five values of
            // Sphere.Type must stay in the same order as the sprites and colours. Names count from
            // one: index 0 becomes "Sphere1".
            mono.spheres[c] = Ball<Sphere>($"Sphere{c + 1}", (Sphere.Type)c, Sprites.BallBody(c), rolls: true);
            // These all carry the type Color whichever colour they show; only the name and sprite
            // differ by index.
            mono.sphereColors[c] = Ball<Sphere>($"ColorBall{c + 1}", Sphere.Type.Color, Sprites.ColorBall(c));
            mono.sphereMaterials[c] = Sprites.BallBody(c);
            // the symbol a ball of this colour rolls over its body: found now, not when the first such ball comes
            _ = Sprites.Symbol(c);
            mono.sphereExplosionColors[c] = BurstOf($"Explosion{c + 1}", Sprites.BallColors[c], 14, 0.7f);
        }
        mono.multiColor = Ball<Sphere>("MultiColor", Sphere.Type.MultiColor, Sprites.MultiColorBall);
        mono.bomb = Ball<Sphere>("Bomb", Sphere.Type.Bomb, Sprites.BombBall);
        mono.hidden = Ball<Sphere>("Hidden", Sphere.Type.Hidden, Sprites.HiddenBall, rolls: true);
        mono.black = Ball<Sphere>("Black", Sphere.Type.Black, Sprites.BlackBall);
        mono.convat = Ball<Sphere>("Convat", Sphere.Type.Convat, CreatureArt.Body);
        mono.pusher = PusherTemplate();
        mono.trace = new[] { Tracer("Trace1", 6f), Tracer("Trace2", 7f) };

        // The sorting orders stack the pieces around a ball: shadow at -5, ice at 5, shield at 6
        // and the colour-change ring at 7.
        mono.ballShadow = Picture("BallShadow", Sprites.Shadow, new Vector2(0.56f, 0.56f), -5);
        mono.slider = Visuals.CannonRail.Template;
        mono.iceCover = Picture("IceCover", EffectArt.Ice(1), new Vector2(0.6f, 0.6f), 5);
        // The cover template above starts with the first of these three pictures. The break
        // effects below also come in threes, with fewer and shorter-lived sparks at each step.
        mono.iceCoverSprites = new[] { EffectArt.Ice(1), EffectArt.Ice(2), EffectArt.Ice(3) };
        mono.protectCover = Picture("ProtectCover", EffectArt.Shield(1), new Vector2(0.64f, 0.64f), 6);
        mono.protectCoverSprites = new[] { EffectArt.Shield(1), EffectArt.Shield(2), EffectArt.Shield(3) };
        var ice = Painter.Hex(0xCDEBFF);
        var gold = Painter.Hex(0xF4C542);
        mono.breakIceFx = new[] { BurstOf("BreakIce0", ice, 10, 0.5f), BurstOf("BreakIce1", ice, 8, 0.45f), BurstOf("BreakIce2", ice, 6, 0.4f) };
        mono.breakProtectFx = new[] { BurstOf("BreakShield0", gold, 10, 0.5f), BurstOf("BreakShield1", gold, 8, 0.45f), BurstOf("BreakShield2", gold, 6, 0.4f) };

        mono.sphereExplosion = BurstOf("SphereExplosion", new Vector4(1f, 0.95f, 0.8f, 1f), 10, 0.6f);
        mono.bombExplosion = BurstOf("BombExplosion", Painter.Hex(0xFF9A3C), 28, 0.9f, speed: 4.5f, size: 0.3f, flash: 2.2f);
        mono.hiddenExplosion = BurstOf("HiddenReveal", Painter.Hex(0xE6E9EE), 8, 0.5f);
        mono.colorExplosion = BurstOf("ColorSplash", Painter.Hex(0xFFFFFF), 12, 0.6f);
        mono.boss3FireHit = BurstOf("FireHit", Painter.Hex(0xFF6A2A), 10, 0.5f);
        mono.longSameExplosion = BurstOf("BigExplosion", Painter.Hex(0xFFD54A), 36, 1.2f, speed: 5f, size: 0.34f, flash: 2.6f);
        mono.boss2FireHit = BurstOf("CannonHit", Painter.Hex(0xFF4A2A), 16, 0.7f);
        mono.smokeHolePrefab = new Prefab("SmokeHole", w =>
        {
            var go = w.CreateObject("SmokeHole");
            go.AddComponent<Smoke>();
            return go;
        });
        // At 120 degrees a second the ring takes three seconds for a full turn. It is built by
        // hand because Picture would set ignoreRotation.
        mono.changeColorFX = new Prefab("ChangeColorMarker", w =>
        {
            var go = w.CreateObject("ChangeColorMarker");
            var r = go.AddComponent<SpriteRenderer>();
            r.sprite = EffectArt.ChangeRing;
            r.size = new Vector2(0.62f, 0.62f);
            r.sortingOrder = 7;
            go.AddComponent<Spin>().degreesPerSecond = 120f;
            return go;
        });
    }

    /// <summary>
    /// The body sprite is set to ignore rotation, so any rolling look has to come from BallFace,
    /// added only when rolls is true.
    /// </summary>
    private static Prefab Ball<T>(string name, Sphere.Type type, Sprite sprite, bool rolls = false) where T : Sphere, new() => new(name, w =>
    {
        var go = w.CreateObject(name);
        go.tag = "Sphere";
        go.AddComponent<T>().type = type;
        var r = go.AddComponent<SpriteRenderer>();
        r.sprite = sprite;
        r.size = new Vector2(BallSize, BallSize);
        r.ignoreRotation = true;
        go.AddComponent<CircleCollider>().radius = Sphere.RADIUS;
        // a ball that can show a colour gets its rolling symbol (a hidden one once it is revealed)
        if (rolls) go.AddComponent<BallFace>();
        return go;
    });

    private static Prefab PusherTemplate() => new("Pusher", w =>
    {
        var go = w.CreateObject("Pusher");
        go.tag = "Sphere";
        go.AddComponent<Pusher>().type = Sphere.Type.Pusher;
        // The wheels are children, so they travel with the pusher. They sit 0.2 to either side,
        // slightly low, and sort at -1 to stay behind the body.
        foreach (var (wheel, x) in new[] { ("Wheel1", -0.2f), ("Wheel2", 0.2f) })
        {
            var wo = w.CreateObject(wheel, go.transform);
            wo.transform.localPosition = new Vector3(x, -0.12f, 0.01f);
            var wr = wo.AddComponent<SpriteRenderer>();
            wr.sprite = EffectArt.Wheel;
            wr.size = new Vector2(0.2f, 0.2f);
            wr.sortingOrder = -1;
            wo.AddComponent<WheelAnimator>();
        }
        var r = go.AddComponent<SpriteRenderer>();
        r.sprite = EffectArt.PusherBody;
        r.size = new Vector2(0.56f, 0.56f);
        // The trigger has a normal ball's radius, whatever the size of the body picture.
        go.AddComponent<CircleCollider>().radius = Sphere.RADIUS;
        return go;
    });

    private static Prefab Tracer(string name, float speed) => new(name, w =>
    {
        var go = w.CreateObject(name);
        var t = go.AddComponent<Trace>();
        t.type = Sphere.Type.Trace;
        t.speed = speed;
        var r = go.AddComponent<SpriteRenderer>();
        r.sprite = Sprites.Tracer;
        r.size = new Vector2(0.55f, 0.55f);
        r.additive = true;
        // The halo is twice the tracer's width and half transparent; both are drawn additively, so
        // they brighten what lies behind.
        var halo = w.CreateObject("Halo", go.transform);
        var h = halo.AddComponent<SpriteRenderer>();
        h.sprite = Sprites.Glow;
        h.size = new Vector2(1.1f, 1.1f);
        h.color = new Vector4(1f, 0.85f, 0.5f, 0.5f);
        h.additive = true;
        return go;
    });

    private static Prefab Picture(string name, Sprite sprite, Vector2 size, int order) => new(name, w =>
    {
        var go = w.CreateObject(name);
        var r = go.AddComponent<SpriteRenderer>();
        r.sprite = sprite;
        r.size = size;
        r.sortingOrder = order;
        // covers ride on their ball and stay upright whatever it does
        r.ignoreRotation = true;
        return go;
    });

    /// <summary>A burst of sparks: the effect template behind explosions, hits and flashes. A burst ends itself, so its copies are kept and used again.</summary>
    internal static Prefab BurstOf(string name, Vector4 color, int count, float lifetime, float speed = 2.6f, float size = 0.22f, float flash = 0.9f) => new(name, w =>
    {
        var go = w.CreateObject(name);
        var b = go.AddComponent<Burst>();
        b.sprite = EffectArt.Spark;
        b.color = color;
        b.count = count;
        b.lifetime = lifetime;
        b.speedMax = speed;
        // The slowest spark gets 35% of the top speed: 0.91 for the default 2.6, 1.575 for the
        // bomb's 4.5.
        b.speedMin = speed * 0.35f;
        b.size = size;
        b.flashSize = flash;
        return go;
    }) { Reusable = true };
}
