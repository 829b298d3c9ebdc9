using Kestrune.Platform;

namespace Kestrune.Play;

/// <summary>A bonus token: it goes when its flight ends (a token of a reusable template is kept for the next one).</summary>
public sealed class OnComplete : Component
{
    public void OnMoveComplete() => world.Release(gameObject);
}
