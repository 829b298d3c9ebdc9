using Kestrune.Platform;

namespace Kestrune.Chain;

/// <summary>
/// The play scene's registry of templates and shared pictures. The content builder of the play scene fills it;
/// chain play, the shooter, items and bosses instantiate from it. Other parts of the game add their fields in
/// their own partial files.
/// </summary>
public partial class MonoUtils : Component
{
    public static MonoUtils instance { get; private set; } = null!;

    /// <summary>The normal ball of each colour, indexed by colour 0 to 4; its length is the number of colours.</summary>
    public Prefab[] spheres = Array.Empty<Prefab>();
    /// <summary>Face of each colour: put on a revealed hidden ball and on a colour-changing ball when it changes.</summary>
    public Sprite[] sphereMaterials = Array.Empty<Sprite>();
    /// <summary>Colour balls (kind Color), indexed by colour.</summary>
    public Prefab[] sphereColors = Array.Empty<Prefab>();
    /// <summary>Explosion effect of each colour.</summary>
    public Prefab[] sphereExplosionColors = Array.Empty<Prefab>();

    public Prefab pusher = null!;
    public Prefab multiColor = null!;
    public Prefab bomb = null!;
    public Prefab hidden = null!;
    public Prefab black = null!;
    public Prefab convat = null!;

    /// <summary>Path tracer, indexed by the level's number of paths minus one.</summary>
    public Prefab[] trace = Array.Empty<Prefab>();

    public Prefab sphereExplosion = null!;
    public Prefab bombExplosion = null!;
    public Prefab hiddenExplosion = null!;
    public Prefab colorExplosion = null!;
    /// <summary>Shown where a boss projectile adds a layer to a ball.</summary>
    public Prefab boss3FireHit = null!;
    /// <summary>Smoke over the hole while a chain is near it.</summary>
    public Prefab smokeHolePrefab = null!;
    public Prefab ballShadow = null!;

    public Prefab iceCover = null!;
    /// <summary>Ice cover picture per remaining layer (index layers - 1).</summary>
    public Sprite[] iceCoverSprites = Array.Empty<Sprite>();
    public Prefab protectCover = null!;
    /// <summary>Shield cover picture per remaining layer (index layers - 1).</summary>
    public Sprite[] protectCoverSprites = Array.Empty<Sprite>();
    /// <summary>Effects when a layer breaks, indexed by the layers left.</summary>
    public Prefab[] breakIceFx = Array.Empty<Prefab>();
    public Prefab[] breakProtectFx = Array.Empty<Prefab>();
    /// <summary>Marker that follows a colour-changing ball.</summary>
    public Prefab changeColorFX = null!;

    protected internal override void Awake() => instance = this;

    protected internal override void OnDestroy()
    {
        if (instance == this) instance = null!;
    }
}
