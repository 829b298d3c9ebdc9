namespace Kestrune.Platform;

/// <summary>A trigger volume on a scene object. (Shapes and the broad phase live beside this file.)</summary>
public abstract class Collider : Component
{
}
