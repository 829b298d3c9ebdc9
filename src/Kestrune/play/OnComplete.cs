using Kestrune.Platform;

namespace Kestrune.Play;

/// <summary>A bonus token: it goes when its flight ends.</summary>
public sealed class OnComplete : Component
{
    public void OnMoveComplete() => Destroy(gameObject);
}
