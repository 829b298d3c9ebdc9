using System.Numerics;
using Kestrune.Platform;

namespace Kestrune.Bosses;

/// <summary>
/// The banner that says a boss is coming: it sweeps in from the right, pulses while the boss is on its way and
/// sweeps out to the left, then removes itself.
/// </summary>
public sealed class BossAnnouncement : Component
{
    public float enterTime = 0.45f;
    public float holdTime = 3.1f;
    public float leaveTime = 0.45f;
    /// <summary>How far off-centre it starts and ends, in world units.</summary>
    public float travel = 10f;

    private float age;
    private Vector3 home;

    public float Age => age;
    public float Lifetime => enterTime + holdTime + leaveTime;

    protected internal override void Awake()
    {
        home = transform.localPosition;
        // off the board until its first frame sweeps it in
        transform.localPosition = new Vector3(home.X + travel, home.Y, home.Z);
    }

    protected internal override void Update()
    {
        age += Time.deltaTime;
        float x;
        float pulse = 1f;
        if (age < enterTime)
        {
            float t = age / enterTime;
            x = travel * (1f - Easing.Evaluate(Ease.EaseOutBack, t));
        }
        else if (age < enterTime + holdTime)
        {
            x = 0f;
            pulse = 1f + 0.05f * MathF.Sin((age - enterTime) * 2f * MathF.PI * 1.5f);
        }
        else if (age < Lifetime)
        {
            float t = (age - enterTime - holdTime) / leaveTime;
            x = -travel * Easing.Evaluate(Ease.EaseInQuad, t);
        }
        else
        {
            Destroy(gameObject);
            return;
        }
        transform.localPosition = new Vector3(home.X + x, home.Y, home.Z);
        transform.localScale = new Vector3(pulse, pulse, 1f);
    }
}
