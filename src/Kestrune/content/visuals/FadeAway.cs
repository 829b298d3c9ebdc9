/*
 * Both motions record their local position in Start and rewrite it each Update as that start plus
 * an offset, so a position set elsewhere afterwards is overwritten.
 */
using System.Numerics;
using Kestrune.Platform;

namespace Kestrune.Content.Visuals;

/// <summary>Pops in, floats up a little, fades out over its last half second and removes itself.</summary>
public sealed class FadeAway : Component
{
    public float lifetime = 2.5f;

    private float age;
    private Vector3 start;
    private readonly List<Renderer> renderers = new();
    /// <summary>
    /// Starting alphas, index for index with renderers; scaling the current alpha instead would
    /// compound the fade frame by frame.
    /// </summary>
    private readonly List<float> alphas = new();

    protected internal override void Start()
    {
        start = transform.localPosition;
        gameObject.GetComponentsInChildren(renderers, true);
        foreach (var r in renderers) alphas.Add(r.color.W);
    }

    protected internal override void Update()
    {
        age += Time.deltaTime;
        float pop = MathF.Min(1f, age / 0.25f);
        // Grows from 0.4 at age 0 to about 1.07 at 0.25 s, then settles at 1 from 0.4 s on.
        float s = 0.4f + 0.6f * pop + 0.08f * MathF.Sin(MathF.Min(1f, age / 0.4f) * MathF.PI);
        transform.localScale = new Vector3(s, s, 1f);
        transform.localPosition = start + new Vector3(0f, 0.15f * age, 0f);
        // With lifetime 2.5 this stays 1 until age 2, and is 0.5 at 2.25.
        float fade = Math.Clamp((lifetime - age) / 0.5f, 0f, 1f);
        for (int i = 0; i < renderers.Count; i++)
        {
            var c = renderers[i].color;
            renderers[i].color = new Vector4(c.X, c.Y, c.Z, alphas[i] * fade);
        }
        if (age >= lifetime) Destroy(gameObject);
    }
}

/// <summary>Bobs its object up and down a little, for turrets that hover.</summary>
public sealed class Bob : Component
{
    public float height = 0.06f, rate = 2.4f;
    private Vector3 start;
    private float phase;

    protected internal override void Start() => start = transform.localPosition;

    protected internal override void Update()
    {
        // Summing rate into the phase lets rate change midway without a jump in height.
        phase += Time.deltaTime * rate;
        transform.localPosition = start + new Vector3(0f, MathF.Sin(phase) * height, 0f);
    }
}
