using System.Numerics;
using Kestrune.Content.Art;
using Kestrune.Platform;

namespace Kestrune.Content.Visuals;

/// <summary>
/// A burst of particles that fly out, slow down and fade: explosions, breaking covers, sparks.
/// Visual only: it draws from its own random source, never the game's.
/// </summary>
public sealed class Burst : Component
{
    private static readonly GameRandom looks = new(9137);

    public Sprite sprite = null!;
    public Vector4 color = Vector4.One;
    public int count = 12;
    public float speedMin = 1.2f, speedMax = 3.2f;
    public float size = 0.22f;
    public float lifetime = 0.6f;
    public bool additive = true;
    /// <summary>A soft flash under the particles at the start.</summary>
    public float flashSize = 0.9f;

    private Transform[] parts = Array.Empty<Transform>();
    private SpriteRenderer[] renderers = Array.Empty<SpriteRenderer>();
    private Vector2[] velocity = Array.Empty<Vector2>();
    private SpriteRenderer? flash;
    private float age;
    private BurstParticles.Set? set;

    protected internal override void Start()
    {
        // a kept copy starts again from here
        age = 0f;
        var pool = BurstParticles.Of(world);
        set = pool.TakeSet(count);
        parts = set.parts;
        renderers = set.renderers;
        velocity = set.velocity;
        for (int i = 0; i < count; i++)
        {
            var r = pool.Take(transform);
            r.sprite = sprite;
            r.color = color;
            r.additive = additive;
            r.size = new Vector2(size, size) * looks.Range(0.6f, 1.2f);
            float a = looks.Range(0f, MathF.PI * 2f);
            float v = looks.Range(speedMin, speedMax);
            velocity[i] = new Vector2(MathF.Cos(a), MathF.Sin(a)) * v;
            parts[i] = r.transform;
            renderers[i] = r;
        }
        if (flashSize > 0)
        {
            flash = pool.Take(transform);
            flash.sprite = Sprites.Glow;
            flash.color = color;
            flash.additive = true;
            flash.size = new Vector2(flashSize, flashSize);
        }
    }

    protected internal override void Update()
    {
        float dt = Time.deltaTime;
        age += dt;
        float k = MathX.Clamp01(age / lifetime);
        float drag = MathF.Exp(-3.5f * dt);
        for (int i = 0; i < count; i++)
        {
            velocity[i] *= drag;
            parts[i].localPosition += new Vector3(velocity[i] * dt, 0);
            var c = renderers[i].color;
            renderers[i].color = new Vector4(c.X, c.Y, c.Z, color.W * (1 - k * k));
        }
        if (flash != null)
        {
            float fk = MathX.Clamp01(age / (lifetime * 0.5f));
            flash.color = new Vector4(color.X, color.Y, color.Z, color.W * (1 - fk));
            flash.size = new Vector2(flashSize, flashSize) * (1 + fk * 0.6f);
        }
        if (age >= lifetime) Finish();
    }

    /// <summary>The particles go back to the pool for the next burst, then the burst goes.</summary>
    private void Finish()
    {
        var pool = BurstParticles.Of(world);
        for (int i = 0; i < count; i++) pool.Return(renderers[i]);
        if (flash != null) pool.Return(flash);
        flash = null;
        if (set != null) pool.ReturnSet(set);
        set = null;
        parts = Array.Empty<Transform>();
        renderers = Array.Empty<SpriteRenderer>();
        velocity = Array.Empty<Vector2>();
        // a copy of a reusable template is kept (switched off) for the next burst, any other goes
        world.Release(gameObject);
    }
}

/// <summary>
/// The particles of bursts, kept per world: a finished burst hands its particle objects (each a picture with
/// default settings but for those a burst sets) and its arrays back, and the next burst takes them, so explosions
/// make no new objects once a few have played. Particles not in use wait, switched off, under one holder that
/// survives scene loads (the next level takes them too). A burst removed before it finished (its level left) takes
/// its particles with it; the pool makes new ones as needed.
/// </summary>
internal sealed class BurstParticles
{
    /// <summary>The arrays of one burst of a given size.</summary>
    internal sealed class Set(int count)
    {
        public readonly Transform[] parts = new Transform[count];
        public readonly SpriteRenderer[] renderers = new SpriteRenderer[count];
        public readonly Vector2[] velocity = new Vector2[count];
    }

    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<World, BurstParticles> pools = new();

    private readonly World world;
    private GameObject? holder;
    private readonly Stack<SpriteRenderer> free = new();
    private readonly Dictionary<int, Stack<Set>> sets = new();

    private BurstParticles(World world) => this.world = world;

    public static BurstParticles Of(World world)
    {
        if (!pools.TryGetValue(world, out var pool))
        {
            pool = new BurstParticles(world);
            pools.Add(world, pool);
        }
        return pool;
    }

    /// <summary>Particles waiting for a burst (for tests).</summary>
    public int FreeCount => free.Count;

    /// <summary>About as many particles as the explosions of a busy moment of play use at once (a cascade, a bomb).</summary>
    public const int BusyMoment = 200;

    /// <summary>Have at least <paramref name="count"/> particles waiting, so that the bursts of play make none.</summary>
    public void Prewarm(int count)
    {
        var home = Holder();
        while (free.Count < count)
        {
            var p = world.CreateObject("p", home);
            free.Push(p.AddComponent<SpriteRenderer>());
        }
        // and the arrays of as many bursts of each size up to the biggest explosion's
        for (int size = 8; size <= 40; size += 8)
        {
            if (!sets.TryGetValue(size, out var stack)) sets[size] = stack = new Stack<Set>();
            while (stack.Count < SetsPerSize) stack.Push(new Set(size));
        }
    }

    private const int SetsPerSize = 6;

    private Transform Holder()
    {
        if (holder == null || holder.IsDestroyed)
        {
            holder = world.CreateObject("BurstParticles");
            holder.SetActive(false);
            GameObject.DontDestroyOnLoad(holder);
            free.Clear(); // they went with the old holder
        }
        return holder.transform;
    }

    /// <summary>A particle under <paramref name="parent"/>, at its origin, switched on.</summary>
    public SpriteRenderer Take(Transform parent)
    {
        var home = Holder();
        while (free.Count > 0)
        {
            var r = free.Pop();
            if (r.IsDestroyed || r.transform.parent != home) continue;
            r.transform.SetParent(parent, false);
            r.transform.localPosition = Vector3.Zero;
            // over what was made since it was last used, as a new spark would be
            world.DrawAsNew(r);
            return r;
        }
        var p = world.CreateObject("p", parent);
        return p.AddComponent<SpriteRenderer>();
    }

    public void Return(SpriteRenderer r)
    {
        if (r.IsDestroyed) return;
        r.transform.SetParent(Holder(), false);
        free.Push(r);
    }

    /// <summary>Arrays for a burst of <paramref name="count"/> particles (at least that long: sizes go by eights, so few sizes are kept).</summary>
    public Set TakeSet(int count)
    {
        int size = SetSize(count);
        if (sets.TryGetValue(size, out var stack) && stack.Count > 0) return stack.Pop();
        return new Set(size);
    }

    private static int SetSize(int count) => Math.Max(8, (count + 7) & ~7);

    public void ReturnSet(Set set)
    {
        Array.Clear(set.parts);
        Array.Clear(set.renderers);
        if (!sets.TryGetValue(set.parts.Length, out var stack)) sets[set.parts.Length] = stack = new Stack<Set>();
        stack.Push(set);
    }
}

/// <summary>Turns its object at a steady rate (markers, sparkles).</summary>
public sealed class Spin : Component
{
    public float degreesPerSecond = 90f;

    protected internal override void Update() => transform.localEulerZ = transform.localEulerZ + degreesPerSecond * Time.deltaTime;
}

/// <summary>Smoke rising over a hole that a chain is close to: puffs that drift up, grow and fade, over and over.</summary>
public sealed class Smoke : Component
{
    private const int Puffs = 6;
    private readonly Transform[] puffs = new Transform[Puffs];
    private readonly SpriteRenderer[] renderers = new SpriteRenderer[Puffs];
    private float age;

    protected internal override void Start()
    {
        for (int i = 0; i < Puffs; i++)
        {
            var p = world.CreateObject("puff", transform);
            var r = p.AddComponent<SpriteRenderer>();
            r.sprite = EffectArt.Puff;
            r.color = new Vector4(0.55f, 0.5f, 0.52f, 0f);
            puffs[i] = p.transform;
            renderers[i] = r;
        }
    }

    protected internal override void Update()
    {
        age += Time.deltaTime;
        for (int i = 0; i < Puffs; i++)
        {
            float phase = (age * 0.6f + i / (float)Puffs) % 1f;
            float sway = MathF.Sin((age + i) * 2.1f) * 0.12f;
            puffs[i].localPosition = new Vector3(sway, phase * 0.9f, 0);
            float s = 0.45f + phase * 0.6f;
            renderers[i].size = new Vector2(s, s);
            var c = renderers[i].color;
            renderers[i].color = new Vector4(c.X, c.Y, c.Z, 0.75f * MathF.Sin(phase * MathF.PI));
        }
    }
}
