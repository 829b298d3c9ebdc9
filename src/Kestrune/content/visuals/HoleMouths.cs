using System.Numerics;
using Kestrune.Bosses;
using Kestrune.Chain;
using Kestrune.Content.Art;
using Kestrune.Platform;

namespace Kestrune.Content.Visuals;

/// <summary>Puts a mouth on the hole of every path once the level's paths exist; each mouth watches its own chain.</summary>
public sealed class HoleMouths : Component
{
    private bool[] done = Array.Empty<bool>();
    private int left = -1;

    protected internal override void Update()
    {
        if (left == 0) return;
        var paths = Paths.instance;
        var main = Kestrune.Play.MainController.instance;
        if (paths == null || paths.IsDestroyed || paths.gameObject.world != world || main == null || main.gameObject.world != world) return;
        int n = Math.Min(main.sphereControllers.Count, paths.waypoints.Length);
        if (n == 0) return;
        if (left < 0)
        {
            done = new bool[n];
            left = n;
        }
        // each path gets its mouth as soon as its waypoints are there
        for (int i = 0; i < done.Length; i++)
        {
            var w = paths.waypoints[i];
            if (done[i] || w.Count == 0) continue;
            done[i] = true;
            left--;
            var mouth = world.Instantiate(BossTemplates.HoleMouth(), new Vector3(w[^1].X, w[^1].Y, PathDecor.HoleZ - 0.2f), Quaternion.Identity, transform);
            mouth.GetComponent<MiengHole>()!.chain = main.sphereControllers[i];
        }
    }
}

/// <summary>Draws a hole's mouth from what its skeleton plays: jaws that yawn open and tremble on "Open", at rest on "Idle".</summary>
public sealed class MouthLook : Component
{
    public Transform? upperJaw, lowerJaw;
    public SpriteRenderer? glow;
    private SkeletonAnimation? skeleton;
    private float open;
    private float age;

    public float Openness => open;

    protected internal override void Start() => skeleton = GetComponent<SkeletonAnimation>();

    protected internal override void Update()
    {
        age += Time.deltaTime;
        bool wide = skeleton != null && skeleton.currentName == MiengHole.OPEN;
        float goal = wide ? 1f : 0f;
        open += (goal - open) * Math.Clamp(6f * Time.deltaTime, 0f, 1f);
        float tremble = wide ? 0.02f * MathF.Sin(age * 30f) : 0f;
        float gap = 0.08f + 0.16f * open + tremble;
        if (upperJaw != null) upperJaw.localPosition = new Vector3(0f, gap, 0f);
        if (lowerJaw != null) lowerJaw.localPosition = new Vector3(0f, -gap, 0f);
        if (glow != null) glow.color = new Vector4(1f, 0.25f, 0.15f, 0.55f * open * (0.75f + 0.25f * MathF.Sin(age * 8f)));
    }
}
