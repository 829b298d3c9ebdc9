using System.Numerics;
using Kestrune.Bosses;
using Kestrune.Platform;

namespace Kestrune.Content.Visuals;

/// <summary>
/// Draws a boss's named animations with its body parts: idle breathing, a shot that winds a fist back and throws it
/// forward, a hit that flinches and flashes red, a change of station that blinks, the jumping boss's lunge, and steps
/// of the feet while a walker walks.
/// </summary>
public sealed class BossPose : Component
{
    public SkeletonAnimation? skeleton;
    public Transform? body, hand1, hand2, foot1, foot2;
    public SpriteRenderer? bodyRenderer;

    private Vector3 bodyBase, hand1Base, hand2Base, foot1Base, foot2Base;
    private Vector3 lastPosition;
    private float stride;
    /// <summary>The hand that throws the current shot: 1, 2 or 0 for both.</summary>
    private int throwing;
    /// <summary>Seconds left of the flinch of the latest hit and of the blink of the latest jump (they show over
    /// whatever animation follows them at once, such as the shot after a change of station).</summary>
    private float hurt, blink;
    private const float HurtTime = 0.4f, BlinkTime = 0.5f;

    protected internal override void Start()
    {
        if (body != null) bodyBase = body.localPosition;
        if (hand1 != null) hand1Base = hand1.localPosition;
        if (hand2 != null) hand2Base = hand2.localPosition;
        if (foot1 != null) foot1Base = foot1.localPosition;
        if (foot2 != null) foot2Base = foot2.localPosition;
        lastPosition = transform.position;
        var boss = GetComponent<HeartedBoss>();
        if (boss != null)
        {
            boss.onFired += (point, _) => throwing = point;
            boss.onHit += () => hurt = HurtTime;
        }
    }

    protected internal override void LateUpdate()
    {
        if (skeleton == null) return;
        string anim = skeleton.currentName;
        float t = skeleton.normalizedTime;
        float clock = Time.time;
        var bodyOffset = new Vector3(0, MathF.Sin(clock * 3.1f) * 0.03f, 0);
        var bodyScale = Vector2.One;
        var h1 = hand1Base + new Vector3(0, MathF.Sin(clock * 3.1f + 1f) * 0.04f, 0);
        var h2 = hand2Base + new Vector3(0, MathF.Sin(clock * 3.1f + 2.2f) * 0.04f, 0);
        var tint = Vector4.One;
        float alpha = 1f;
        switch (anim)
        {
            case "ban":
            case "bantayphai":
            case "bantaytrai":
            case "ban tay phai":
            case "ban tay trai":
            {
                bool right = anim is "bantayphai" or "ban tay phai" || (anim == "ban" && throwing != 2);
                bool left = anim is "bantaytrai" or "ban tay trai" || (anim == "ban" && throwing == 2);
                // wind up (first 40 %): the fist rises and swells; then it is thrown down toward the cannon
                var move = t < 0.4f ? new Vector3(0, 0.3f * (t / 0.4f), 0) : new Vector3(0, 0.3f - 0.6f * MathF.Sin((t - 0.4f) / 0.6f * MathF.PI), 0);
                if (right) h1 += move;
                if (left) h2 += move;
                bodyScale = new Vector2(1f + 0.05f * MathF.Sin(t * MathF.PI), 1f - 0.04f * MathF.Sin(t * MathF.PI));
                break;
            }
            case "trungdan":
            {
                float k = 1 - t;
                bodyOffset.X += MathF.Sin(t * 40f) * 0.08f * k;
                bodyScale = new Vector2(1f + 0.12f * k, 1f - 0.12f * k);
                tint = new Vector4(1f, 1f - 0.7f * k, 1f - 0.7f * k, 1f);
                break;
            }
            case "bien":
            {
                // blink out and back in, with a pop
                alpha = (int)(t * 8) % 2 == 0 ? 0.25f : 1f;
                float pop = MathF.Sin(t * MathF.PI);
                bodyScale = new Vector2(1f - 0.25f * pop, 1f + 0.2f * pop);
                break;
            }
            case "attack":
            {
                float k = MathF.Sin(t * MathF.PI);
                bodyScale = new Vector2(1f + 0.15f * k, 1f - 0.1f * k);
                bodyOffset.Y -= 0.12f * k;
                break;
            }
        }
        float dt = Time.deltaTime;
        if (hurt > 0f && anim != "trungdan")
        {
            float k = hurt / HurtTime;
            bodyOffset.X += MathF.Sin(hurt * 60f) * 0.07f * k;
            tint = new Vector4(1f, 1f - 0.7f * k, 1f - 0.7f * k, 1f);
        }
        if (blink > 0f && anim != "bien")
        {
            float t2 = 1f - blink / BlinkTime;
            alpha *= (int)(t2 * 8) % 2 == 0 ? 0.3f : 1f;
        }
        hurt = MathF.Max(0f, hurt - dt);
        blink = MathF.Max(0f, blink - dt);
        if (body != null)
        {
            body.localPosition = bodyBase + bodyOffset;
            body.localScale = new Vector3(bodyScale.X, bodyScale.Y, 1f);
        }
        if (bodyRenderer != null) bodyRenderer.color = new Vector4(tint.X, tint.Y, tint.Z, alpha);
        if (hand1 != null) hand1.localPosition = h1 + bodyOffset;
        if (hand2 != null) hand2.localPosition = h2 + bodyOffset;
        Step();
    }

    /// <summary>Feet lift in turn while the boss moves.</summary>
    private void Step()
    {
        var p = transform.position;
        float moved = Vector2.Distance(new Vector2(p.X, p.Y), new Vector2(lastPosition.X, lastPosition.Y));
        lastPosition = p;
        // a jump is not a walk: it blinks
        if (moved < 0.5f) stride += moved * 9f;
        else blink = BlinkTime;
        float lift = moved > 0.0001f && moved < 0.5f ? 1f : 0f;
        if (foot1 != null) foot1.localPosition = foot1Base + new Vector3(0, MathF.Max(0, MathF.Sin(stride)) * 0.1f * lift, 0);
        if (foot2 != null) foot2.localPosition = foot2Base + new Vector3(0, MathF.Max(0, -MathF.Sin(stride)) * 0.1f * lift, 0);
    }
}

/// <summary>The ball-throwing turret's wind-up: it swells and glows while its "fire" state plays.</summary>
public sealed class UrnPose : Component
{
    public Animator? animator;
    public Transform? body;
    public SpriteRenderer? glow;

    protected internal override void LateUpdate()
    {
        if (animator == null || body == null) return;
        bool firing = animator.IsInState("fire");
        float t = firing ? animator.normalizedTime : 0f;
        float swell = firing ? MathF.Sin(t * MathF.PI) : 0f;
        body.localScale = new Vector3(1f + 0.1f * swell, 1f - 0.08f * swell + 0.15f * MathF.Max(0, t - 0.8f), 1f);
        if (glow != null) glow.color = new Vector4(0.4f, 1f, 0.9f, 0.2f + 0.8f * swell);
    }
}
