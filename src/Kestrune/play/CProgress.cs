using Kestrune.Platform;
using Kestrune.UI.Audio;

namespace Kestrune.Play;

/// <summary>
/// The score bar of a level: it fills toward <see cref="maxProgress"/> and lights a star at each mark.
/// A mark, once reached, stays reached.
/// </summary>
public sealed class CProgress : Component
{
    public UIImage? BarProgress;
    /// <summary>Fractions of <see cref="maxProgress"/> at which the stars are reached, ascending.</summary>
    public float[] targetsPercent = { 0.3f, 0.6f, 1.0f };
    public float maxProgress = 1000f;
    public GameObject?[] stars = Array.Empty<GameObject?>();
    public bool[] reachTargets = Array.Empty<bool>();
    private float current;

    /// <summary>Raised when mark i is reached (the star lights up).</summary>
    public event Action<int>? onTargetReached;

    public float Current
    {
        get => current;
        set
        {
            current = value;
            UpdateBar();
        }
    }

    protected internal override void Awake() => reachTargets = new bool[targetsPercent.Length];

    protected internal override void Start()
    {
        reachTargets = new bool[targetsPercent.Length];
        current = 0;
        UpdateBar();
        if (BarProgress != null) BarProgress.fillAmount = 0;
    }

    private void UpdateBar()
    {
        if (maxProgress == 0) return;
        float fill = Math.Clamp(current / maxProgress, 0f, 1f);
        if (BarProgress != null) BarProgress.fillAmount = fill;
        if (reachTargets.Length != targetsPercent.Length) reachTargets = new bool[targetsPercent.Length];
        for (int i = 0; i < targetsPercent.Length; i++)
        {
            if (reachTargets[i] || fill < targetsPercent[i]) continue;
            if (i < stars.Length && stars[i] != null) stars[i]!.SetActive(true);
            reachTargets[i] = true;
            Sound.Play(Sound.Others.Warming, 0.5f);
            onTargetReached?.Invoke(i);
        }
    }

    public int GetReachedTarget()
    {
        int n = 0;
        foreach (var r in reachTargets) if (r) n++;
        return n;
    }
}
