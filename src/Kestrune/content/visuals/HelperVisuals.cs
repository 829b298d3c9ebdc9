using System.Numerics;
using Kestrune.Content.Art;
using Kestrune.Play;
using Kestrune.Platform;

namespace Kestrune.Content.Visuals;

/// <summary>
/// Makes an item or a gem look alive: it pops in, breathes, and blinks during its last seconds on the board so the
/// player sees it is about to go. Visual only.
/// </summary>
public sealed class Pulse : Component
{
    /// <summary>Seconds the object lives (0: it does not blink).</summary>
    public float lifetime;
    public float blinkFor = 2.5f;
    public float amount = 0.07f;
    public float rate = 3.2f;
    public float wobbleDegrees;

    private float age;
    private SpriteRenderer? picture;
    private Vector3 baseScale = Vector3.One;

    protected internal override void Start()
    {
        picture = GetComponentInChildren<SpriteRenderer>();
        baseScale = transform.localScale;
    }

    protected internal override void Update()
    {
        age += Time.deltaTime;
        float pop = age < 0.25f ? Easing.Evaluate(Ease.EaseOutBack, age / 0.25f) : 1f;
        float breathe = 1f + amount * MathF.Sin(age * rate * 2f * MathF.PI);
        transform.localScale = baseScale * (pop * breathe);
        if (wobbleDegrees != 0f) transform.localEulerZ = wobbleDegrees * MathF.Sin(age * rate * MathF.PI);
        if (picture == null || lifetime <= 0f) return;
        float left = lifetime - age;
        float a = left < blinkFor && left > 0f ? (MathF.Sin(age * 22f) > -0.2f ? 1f : 0.3f) : 1f;
        var c = picture.color;
        picture.color = new Vector4(c.X, c.Y, c.Z, a);
    }
}

/// <summary>A glow under a flower of the flower turret while it is armed.</summary>
public sealed class ArmedGlow : Component
{
    public SpriteRenderer? glow;
    private Flowerboster? drifting;
    private Flowerdan? straight;
    private float age;

    protected internal override void Start()
    {
        drifting = GetComponent<Flowerboster>();
        straight = GetComponent<Flowerdan>();
    }

    protected internal override void Update()
    {
        if (glow == null) return;
        age += Time.deltaTime;
        bool armed = (drifting != null && drifting.nobom) || (straight != null && straight.nobom);
        float a = armed ? 0.55f + 0.25f * MathF.Sin(age * 5f) : 0f;
        glow.color = new Vector4(1f, 0.85f, 0.4f, a);
    }
}

/// <summary>Draws the flower turret's pose from its skeleton: it sways at rest and squashes and springs when it throws.</summary>
public sealed class TurretPose : Component
{
    public Transform? body;
    private SkeletonAnimation? skeleton;

    protected internal override void Start() => skeleton = GetComponent<SkeletonAnimation>();

    protected internal override void LateUpdate()
    {
        if (body == null || skeleton == null) return;
        float t = skeleton.normalizedTime;
        if (skeleton.currentName == HoaBooter.SHOOT)
        {
            // squash, then spring up past rest and settle
            float sy = t < 0.35f ? 1f - 0.22f * (t / 0.35f) : 0.78f + 0.34f * MathF.Sin((t - 0.35f) / 0.65f * MathF.PI) + 0.22f * ((t - 0.35f) / 0.65f);
            float sx = 1f + (1f - sy) * 0.6f;
            body.localScale = new Vector3(sx, MathF.Max(0.6f, sy), 1f);
            body.localEulerZ = 0f;
        }
        else
        {
            body.localScale = Vector3.One;
            body.localEulerZ = 3f * MathF.Sin(t * 2f * MathF.PI);
        }
    }
}

/// <summary>A footer button answers its click: a pop when the booster goes off, a shake when it is refused.</summary>
public sealed class BoosterButtonFeedback : Component
{
    private float shake, pop;
    private Vector3 home;
    private bool placed;

    protected internal override void Start()
    {
        var booster = GetComponent<FooterBooster>();
        if (booster != null) booster.onClicked += OnClicked;
    }

    private void OnClicked(FooterBooster.Outcome outcome)
    {
        if (outcome == FooterBooster.Outcome.Refused) shake = 0.35f;
        else if (outcome == FooterBooster.Outcome.Used) pop = 0.3f;
    }

    protected internal override void LateUpdate()
    {
        if (!placed)
        {
            home = transform.localPosition;
            placed = true;
        }
        float dt = Time.deltaTime;
        if (shake > 0f)
        {
            shake = MathF.Max(0f, shake - dt);
            transform.localPosition = home + new Vector3(0.06f * MathF.Sin(shake * 60f) * (shake / 0.35f), 0f, 0f);
        }
        else transform.localPosition = home;
        if (pop > 0f)
        {
            pop = MathF.Max(0f, pop - dt);
            float k = 1f + 0.25f * MathF.Sin(pop / 0.3f * MathF.PI);
            transform.localScale = new Vector3(k, k, 1f);
        }
    }
}

/// <summary>The score label swells a moment whenever the score rises.</summary>
public sealed class ScorePulse : Component
{
    public ScoreNumber? score;
    private int last;
    private float pop;

    protected internal override void LateUpdate()
    {
        if (score == null) return;
        if (score.Number > last) pop = 0.25f;
        last = score.Number;
        pop = MathF.Max(0f, pop - Time.deltaTime);
        float k = 1f + 0.18f * MathF.Sin(pop / 0.25f * MathF.PI);
        transform.localScale = new Vector3(k, k, 1f);
    }
}
