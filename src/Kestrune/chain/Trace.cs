using Kestrune.Platform;

namespace Kestrune.Chain;

/// <summary>
/// The path tracer that runs once along a path at the start of a level: a lone header at its template's speed, facing
/// along the path, not in the controller's list, gone without a count when it reaches the hole.
/// </summary>
public class Trace : Sphere
{
    protected internal override void Awake() => type = Type.Trace;

    protected internal override void Update()
    {
        if (controller == null || status != Status.Moving) return;
        MyUpdate();
    }

    public override void UpdateRotation(float speed) => FaceAlongPath();
}
