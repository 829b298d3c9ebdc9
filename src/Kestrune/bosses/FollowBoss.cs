using Kestrune.Platform;
using Kestrune.Play;

namespace Kestrune.Bosses;

/// <summary>An effect that sits on the level's boss for a while (the cage a rocket leaves), then goes.</summary>
public sealed class FollowBoss : Component
{
    /// <summary>Stay for <paramref name="time"/> seconds.</summary>
    public void Init(float time) => Destroy(gameObject, time);

    protected internal override void Update()
    {
        var target = MainController.instance?.bossTarget;
        if (target != null && !target.gameObject.IsDestroyed) transform.position = target.position;
    }
}
