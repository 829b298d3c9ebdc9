using Kestrune.Platform;

namespace Kestrune.Bosses;

/// <summary>Sends a projectile from its own place to a destination at a steady rate.</summary>
public sealed class PathedProjectileSpawner : Component
{
    public Transform? destination;
    /// <summary>A template carrying a <see cref="PathedProjectile"/>.</summary>
    public Prefab? Projectile;
    public float speed;
    /// <summary>Seconds between two shots.</summary>
    public float fireRate;
    private float nextShotInSeconds;

    public float NextShotInSeconds => nextShotInSeconds;

    protected internal override void Start() => nextShotInSeconds = fireRate;

    protected internal override void Update()
    {
        nextShotInSeconds -= Time.deltaTime;
        if (nextShotInSeconds > 0f) return;
        nextShotInSeconds = fireRate;
        if (Projectile == null) return;
        var go = Instantiate(Projectile, transform.position, transform.rotation);
        go.GetComponent<PathedProjectile>()?.Initalize(destination, speed);
    }
}
