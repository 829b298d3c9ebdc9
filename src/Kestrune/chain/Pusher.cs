using Kestrune.Platform;

namespace Kestrune.Chain;

/// <summary>The pusher at the rear of every wave. It never matches, casts no shadow and does not roll; its wheels turn.</summary>
public class Pusher : Sphere
{
    public WheelAnimator? anim1;
    public WheelAnimator? anim2;

    protected internal override void Awake()
    {
        type = Type.Pusher;
        anim1 ??= transform.Find("Wheel1")?.gameObject.GetComponent<WheelAnimator>();
        anim2 ??= transform.Find("Wheel2")?.gameObject.GetComponent<WheelAnimator>();
    }

    protected internal override void Update()
    {
        float play = isPausing || controller == null || controller.defaultSpeed == 0f ? 0f : speed / controller.defaultSpeed;
        if (anim1 != null) anim1.speed = play;
        if (anim2 != null) anim2.speed = play;
        StepOwnTimers(Time.deltaTime);
    }

    public override void OnDirectionChanged()
    {
        string trigger = direction == 1 ? "forward" : "backward";
        anim1?.SetTrigger(trigger);
        anim2?.SetTrigger(trigger);
    }

    public override void UpdateRotation(float speed) => FaceAlongPath();
}
