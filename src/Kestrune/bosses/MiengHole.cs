using System.Collections;
using Kestrune.Chain;
using Kestrune.Platform;
using Kestrune.UI.Audio;

namespace Kestrune.Bosses;

/// <summary>
/// The mouth over a hole: it opens wide and the warning sounds while the front ball of its chain is within five units
/// of the end of the path, and rests otherwise.
/// </summary>
public sealed class MiengHole : Component
{
    public const string OPEN = "Open", IDLE = "Idle";
    /// <summary>Front-ball distance to the end below which the mouth opens.</summary>
    public const float WARNING_DISTANCE = 5f;

    /// <summary>The chain it watches; without one, the level's last chain controller.</summary>
    public SphereController? chain;

    private SkeletonAnimation? skeleton;

    protected internal override void Start()
    {
        skeleton = GetComponent<SkeletonAnimation>() ?? GetComponentInChildren<SkeletonAnimation>();
        StartCoroutine(Watch());
    }

    private IEnumerator Watch()
    {
        yield return new WaitForSeconds(5f);
        var wait = new WaitForSeconds(0.5f);
        while (true)
        {
            Check();
            yield return wait;
        }
    }

    /// <summary>Look at the chain once and open or rest.</summary>
    public void Check()
    {
        var c = chain != null && !chain.IsDestroyed ? chain : SphereController.instance;
        if (c == null) return;
        if (c.iskhoangcach < WARNING_DISTANCE)
        {
            MiengHo(OPEN, true);
            ChainSound.Play(Sound.Others.Warming);
        }
        else
        {
            MiengHo(IDLE, true);
        }
    }

    /// <summary>Play <paramref name="KieuCd"/> on the mouth (nothing new when it already plays).</summary>
    public void MiengHo(string KieuCd, bool loop)
    {
        if (skeleton == null || skeleton.currentName == KieuCd) return;
        skeleton.AnimationState.SetAnimation(0, KieuCd, loop);
    }

    /// <summary>The level is won: the mouth goes a second later.</summary>
    public void AnMeo_Win() => Destroy(gameObject, 1f);

    /// <summary>Play <paramref name="nameAnimation"/> on the skeleton of <paramref name="obj"/> unless it plays already, then rest.</summary>
    public void AnimationHit(GameObject obj, string nameAnimation, bool loop)
    {
        var s = obj.GetComponent<SkeletonAnimation>() ?? obj.GetComponentInChildren<SkeletonAnimation>();
        if (s == null || s.currentName == nameAnimation) return;
        s.AnimationState.SetAnimation(0, nameAnimation, loop);
        s.AnimationState.AddAnimation(0, IDLE, true, 0f);
    }
}
