using Kestrune.Platform;

namespace Kestrune.Play;

/// <summary>
/// The word shown over the board after a long run or a streak of explosions. Its animator rests in "Idle"; the trigger
/// "show" plays the word and brings it back to rest. A word that comes while another is showing is dropped.
/// </summary>
public sealed class Compliment : Component
{
    public enum Type
    {
        Threehit = 0,
        Fourhit = 1,
        GoodJob = 2,
        Great = 3,
        Welldone = 4,
        Excellent = 5,
        Awesome = 6,
    }

    public const string IDLE = "Idle", SHOW = "show";

    /// <summary>The words as the player reads them, by type.</summary>
    public static readonly string[] Words = { "Three Hits!", "Four Hits!", "Good Job!", "Great!", "Well Done!", "Excellent!", "Awesome!" };

    public Animator? anim;
    /// <summary>The picture behind the word.</summary>
    public SpriteRenderer? sRenderer;
    /// <summary>One picture per type.</summary>
    public Sprite?[] sprites = Array.Empty<Sprite?>();
    /// <summary>The word itself (the pictures carry no lettering).</summary>
    public TextLabel? label;

    /// <summary>Raised with every compliment that is shown.</summary>
    public event Action<Type>? onShown;

    protected internal override void Awake() => anim ??= GetComponent<Animator>();

    /// <summary>Show <paramref name="type"/> when the display is at rest; otherwise drop it.</summary>
    public void DoTask(Type type)
    {
        if (anim == null || !anim.GetCurrentStateInfo().IsName(IDLE)) return;
        // a word set off earlier in this frame has the display already
        if (anim.IsTriggerSet(SHOW)) return;
        int i = (int)type;
        if (sRenderer != null && i >= 0 && i < sprites.Length) sRenderer.sprite = sprites[i];
        if (label != null && i >= 0 && i < Words.Length) label.text = Words[i];
        anim.SetTrigger(SHOW);
        PlayStats.Current.compliments.Add(type);
        onShown?.Invoke(type);
    }
}
