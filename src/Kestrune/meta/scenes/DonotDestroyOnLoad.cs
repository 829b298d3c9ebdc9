using Kestrune.Platform;

namespace Kestrune.Meta.Scenes;

/// <summary>
/// The persistent services object: the services that must outlive a scene change (the screen fader,
/// music and sound, the purchase and advertising adapters) sit on it or below it. The first one made
/// stays for the whole run; any later copy removes itself.
/// </summary>
public sealed class DonotDestroyOnLoad : Component
{
    public static DonotDestroyOnLoad? instance { get; private set; }

    /// <summary>Is there a live services object in <paramref name="world"/>?</summary>
    public static bool ExistsIn(World world)
    {
        var i = instance;
        return i != null && !i.IsDestroyed && i.gameObject.world == world;
    }

    protected internal override void Awake()
    {
        if (instance != this && ExistsIn(world))
        {
            Destroy(gameObject);
            return;
        }
        instance = this;
        GameObject.DontDestroyOnLoad(gameObject);
    }

    protected internal override void OnDestroy()
    {
        if (instance == this) instance = null;
    }
}
