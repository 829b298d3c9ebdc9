using Kestrune.Chain;
using Kestrune.Platform;

namespace Kestrune.Play;

/// <summary>An effect that sticks to a ball (the mark of a ball that changes colour by itself) and goes with it.</summary>
public sealed class BoosterFollower : Component
{
    /// <summary>Pictures the effect can show.</summary>
    public Sprite?[] sprite = System.Array.Empty<Sprite?>();
    /// <summary>Where the picture is shown.</summary>
    public SpriteRenderer? image;

    private Transform? target;

    /// <summary>Stick to <paramref name="targetBall"/> (the kind of booster does not change how it follows).</summary>
    public void Init(Sphere targetBall, BallBoosterType ballBoosterType)
    {
        _ = ballBoosterType;
        target = targetBall.transform;
    }

    protected internal override void Update()
    {
        if (target == null || target.gameObject.IsDestroyed)
        {
            Destroy(gameObject);
            return;
        }
        transform.position = target.position;
    }
}
