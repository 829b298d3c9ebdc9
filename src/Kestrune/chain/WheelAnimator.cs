using Kestrune.Platform;

namespace Kestrune.Chain;

/// <summary>
/// Plays a pusher wheel: it turns at a playback speed and runs "forward" or "backward" after the trigger of that name.
/// A renderer reads <see cref="angle"/>.
/// </summary>
public sealed class WheelAnimator : Component
{
    /// <summary>Degrees a second at playback speed 1.</summary>
    public float degreesPerSecond = 360f;
    /// <summary>Playback speed; 0 stands still.</summary>
    public float speed = 1f;
    /// <summary>"forward" or "backward".</summary>
    public string state = "forward";
    public float angle;

    public void SetTrigger(string trigger)
    {
        if (trigger is "forward" or "backward") state = trigger;
    }

    protected internal override void Update()
    {
        float sign = state == "backward" ? 1f : -1f;
        angle = (angle + sign * degreesPerSecond * speed * Time.deltaTime) % 360f;
        transform.localEulerZ = angle;
    }
}
