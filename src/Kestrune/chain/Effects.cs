using System.Numerics;
using Kestrune.Platform;

namespace Kestrune.Chain;

/// <summary>Creates the short-lived effects of chain play (explosions, breaking covers) and removes them after a while.</summary>
public static class Effects
{
    /// <summary>How long an effect stays when nothing else says.</summary>
    public const float DefaultLifetime = 3f;

    /// <summary>
    /// An effect at a point, unrotated; none when the template is missing. An effect whose template is reusable
    /// ends itself and is kept for the next one (a copy that ended is taken again instead of a new one being made).
    /// </summary>
    public static GameObject? Spawn(Prefab? template, Vector3 position, float lifetime)
    {
        if (template == null) return null;
        if (template.Reusable) return World.Current.InstantiateReusing(template, position);
        return Made(template, position, lifetime);
    }

    private static GameObject Made(Prefab template, Vector3 position, float lifetime)
    {
        var fx = GameObject.Instantiate(template, position, Quaternion.Identity);
        if (lifetime > 0f) GameObject.Destroy(fx, lifetime);
        return fx;
    }

    /// <summary>An effect as a child of <paramref name="parent"/> at a local offset.</summary>
    public static GameObject? SpawnChild(Prefab? template, Transform parent, Vector3 localOffset, float lifetime)
    {
        if (template == null) return null;
        var fx = GameObject.Instantiate(template, parent.TransformPoint(localOffset), Quaternion.Identity, parent);
        fx.transform.localPosition = localOffset;
        if (lifetime > 0f) GameObject.Destroy(fx, lifetime);
        return fx;
    }

    /// <summary>An effect that keeps its offset from a moving ball.</summary>
    public static GameObject? SpawnFollowing(Prefab? template, Transform target, Vector3 offset, float lifetime)
    {
        // never a kept copy: this one gets a component of its own
        if (template == null) return null;
        var fx = Made(template, target.position + offset, lifetime);
        var follow = fx.AddComponent<FollowOffset>();
        follow.target = target;
        follow.offset = offset;
        return fx;
    }
}

/// <summary>Keeps an object at a fixed offset from a target; goes when the target goes.</summary>
public sealed class FollowOffset : Component
{
    public Transform? target;
    public Vector3 offset;

    protected internal override void LateUpdate()
    {
        if (target == null || target.gameObject.IsDestroyed)
        {
            Destroy(gameObject);
            return;
        }
        transform.position = target.position + offset;
    }
}
