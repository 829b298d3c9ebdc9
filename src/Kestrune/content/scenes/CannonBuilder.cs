using System.Numerics;
using Kestrune.Chain;
using Kestrune.Content.Art;
using Kestrune.Play;
using Kestrune.Platform;

namespace Kestrune.Content.Scenes;

/// <summary>
/// The cannon: a mount (placed, turned and slid by the shooter) with its stone base ("CannonBG"), the barrel,
/// the two ball seats, the shooter with its touch area, and the volume that boss fire hits.
/// </summary>
public static class CannonBuilder
{
    /// <summary>Where the current ball waits (the barrel's mouth) and the next one (on the base, behind).</summary>
    public static readonly Vector3 MouthSeat = new(0f, 0.42f, 0f), NextSeat = new(0f, -0.16f, 0f);

    /// <summary>Length of the barrel picture; its pivot is 22% up, so the muzzle reaches 0.78 of this beyond the mount's centre.</summary>
    public const float BarrelLength = 0.86f;

    /// <summary>How far the cannon reaches from its centre: the barrel's muzzle when it points at a track.</summary>
    public static float Reach => BarrelLength * 0.78f;

    public static BallShooter Build(World world)
    {
        var mount = world.CreateObject("CannonMount");
        // the marks that place the cannon move this root
        mount.AddComponent<Kestrune.Bosses.Canon>().canon = mount;

        var bg = world.CreateObject("CannonBG", mount.transform);
        var br = bg.AddComponent<SpriteRenderer>();
        br.sprite = CannonArt.Base;
        br.size = new Vector2(1.1f, 1.1f);
        br.ignoreRotation = true;
        br.sortingOrder = -20;
        bg.transform.localPosition = new Vector3(0, 0, 0.2f);

        var barrel = world.CreateObject("Barrel", mount.transform);
        var rr = barrel.AddComponent<SpriteRenderer>();
        rr.sprite = CannonArt.Barrel;
        // the muzzle ends at the loaded ball's far side (0.67 from the mount's centre): the cannon reaches no
        // further than the level's clearance from the tracks allows for
        rr.size = new Vector2(0.6f, BarrelLength);
        rr.sortingOrder = -10;
        barrel.transform.localPosition = new Vector3(0, 0, 0.1f);
        barrel.AddComponent<CannonRecoil>();

        var seat = world.CreateObject("NextSeat", mount.transform);
        var sr = seat.AddComponent<SpriteRenderer>();
        sr.sprite = CannonArt.Seat;
        sr.size = new Vector2(0.42f, 0.42f);
        sr.sortingOrder = -9;
        seat.transform.localPosition = NextSeat + new Vector3(0, 0, 0.05f);

        var slot0 = world.CreateObject("Slot0", mount.transform);
        slot0.transform.localPosition = MouthSeat;
        var slot1 = world.CreateObject("Slot1", mount.transform);
        slot1.transform.localPosition = NextSeat;

        var shooterObj = world.CreateObject("Shooter", mount.transform);
        shooterObj.tag = "Cannon";
        var events = shooterObj.AddComponent<UIEvent>();
        events.radius = 0.5f;
        shooterObj.AddComponent<CircleCollider>().radius = 0.45f;
        shooterObj.AddComponent<CannonMain>();
        var shooter = shooterObj.AddComponent<BallShooter>();
        shooter.uiEvent = events;
        shooter.slots = new[] { new Slot { transform = slot0.transform }, new Slot { transform = slot1.transform } };

        // the dotted line of fire, drawn over the board and under the balls' effects
        var guideObj = world.CreateObject("AimGuide");
        var guide = guideObj.AddComponent<AimGuide>();
        guide.firstChapterLevels = MapLayout.LevelsPerRegion;
        for (int i = 0; i < 48; i++)
        {
            var dot = world.CreateObject("Dot", guideObj.transform);
            dot.transform.position = new Vector3(0f, 0f, -0.2f);
            var look = dot.AddComponent<SpriteRenderer>();
            look.sprite = Sprites.Disc;
            look.size = new Vector2(0.09f, 0.09f);
            look.enabled = false;
            guide.dots.Add(look);
        }
        return shooter;
    }
}

/// <summary>The barrel kicks back a little when the cannon fires and eases forward again.</summary>
public sealed class CannonRecoil : Component
{
    private float kick;

    protected internal override void Start()
    {
        if (BallShooter.instance != null) BallShooter.instance.onShot += () => kick = 1f;
    }

    protected internal override void Update()
    {
        kick = MathF.Max(0f, kick - Time.deltaTime * 6f);
        transform.localPosition = new Vector3(0, -0.09f * kick * kick, 0.1f);
    }
}
