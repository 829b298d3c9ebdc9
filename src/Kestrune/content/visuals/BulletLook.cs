using Kestrune.Bosses;
using Kestrune.Content.Art;
using Kestrune.Platform;

namespace Kestrune.Content.Visuals;

/// <summary>Shows a bullet as what it does to a ball (paint, swirl, ice or a plain stone), once it has been thrown.</summary>
public sealed class BulletLook : Component
{
    public SpriteRenderer? picture;

    protected internal override void Start()
    {
        var b = GetComponent<Bullet>();
        if (picture != null && b != null) picture.sprite = BossArt.BulletOf(b.BulletType);
    }
}
