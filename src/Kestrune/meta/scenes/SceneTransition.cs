using System.Numerics;
using Kestrune.Platform;

namespace Kestrune.Meta.Scenes;

/// <summary>Settings of a transition to a scene by name: how long it takes and the colour it fades through.</summary>
public sealed class SceneTransition : Component
{
    /// <summary>The name of the scene to load.</summary>
    public string scene = "";
    /// <summary>Seconds of the whole transition (half to cover, half to uncover).</summary>
    public float duration = 1f;
    public Vector4 color = new(0f, 0f, 0f, 1f);

    public void PerformTransition() => Transition.LoadLevel(scene, duration, color);
}
