using Kestrune.Platform;

namespace Kestrune.Play;

/// <summary>A coin token: it goes when its flight ends.</summary>
public sealed class Coin : Component
{
    public void OnMoveComplete() => Destroy(gameObject);
}
