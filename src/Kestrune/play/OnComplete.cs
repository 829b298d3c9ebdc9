using Kestrune.Platform;

namespace Kestrune.Play;

/// <summary>A bonus token: it goes when its flight ends (a token of a reusable template is kept for the next one).</summary>
public sealed class OnComplete : Component
{
    private Action? arrival;

    public void OnMoveComplete() => world.Release(gameObject);

    /// <summary>What its flight calls when it ends: made once per token, which is sent again and again.</summary>
    public Action Arrival => arrival ??= () =>
    {
        if (gameObject.IsDestroyed) return;
        // without its remover (taken off alone) it would stay at the counter for ever
        if (IsDestroyed) Destroy(gameObject);
        else OnMoveComplete();
    };
}
