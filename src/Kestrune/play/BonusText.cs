using Kestrune.Platform;

namespace Kestrune.Play;

/// <summary>
/// The floating "+N" of a bonus: two text meshes among its children (the word and its shadow) show <see cref="text"/>.
/// The level controller fades it through <see cref="OnUpdate"/>; its own animation removes it at the end.
/// </summary>
public sealed class BonusText : Component
{
    public TextLabel[] textMeshs = Array.Empty<TextLabel>();
    public string text = "";

    protected internal override void Start()
    {
        var found = new List<TextLabel>(2);
        gameObject.GetComponentsInChildren(found, true);
        textMeshs = found.Count > 2 ? found.GetRange(0, 2).ToArray() : found.ToArray();
        foreach (var t in textMeshs) t.text = text;
    }

    /// <summary>Set how opaque both meshes are (1 fully, 0 not at all); their outlines follow.</summary>
    public void OnUpdate(float value)
    {
        foreach (var t in textMeshs)
        {
            var c = t.color;
            t.color = new System.Numerics.Vector4(c.X, c.Y, c.Z, value);
        }
    }

    /// <summary>The label's animation has ended.</summary>
    public void OnAnimationComplete() => Destroy(gameObject);
}
