using System.Collections;
using System.Numerics;
using Kestrune.Platform;
using Kestrune.Play;
using Kestrune.UI.Audio;

namespace Kestrune.Chain;

/// <summary>Templates and targets of items, star gems and boosters; the rain of bombs runs here.</summary>
public partial class MonoUtils
{
    /// <summary>Where a bomb of the rain starts, from the ball it falls on.</summary>
    public static readonly Vector3 RainBombDrop = new(-3f, 8f, -4f);
    /// <summary>Seconds a bomb of the rain takes to fall.</summary>
    public const float RAIN_FALL_TIME = 0.7f;
    /// <summary>Fewest seconds between two bombs of a rain, and the wait before a rain ends.</summary>
    public const float RAIN_GAP = 0.6f;
    /// <summary>Most bombs one rain drops.</summary>
    public const int RAIN_BOMBS = 6;

    /// <summary>The falling bomb of the rain of bombs.</summary>
    public Prefab? rainBomb;
    /// <summary>The items explosions drop, six entries; the drop weights follow this order.</summary>
    public Prefab?[] items = Array.Empty<Prefab?>();
    /// <summary>Where the tokens of a coin item fly to.</summary>
    public Transform? coinMoveTarget;

    /// <summary>Raised with the aim of every bomb a rain drops.</summary>
    public event Action<Vector3>? onRainBombDropped;

    /// <summary>
    /// The rain of bombs: while balls remain, up to six bombs fall on the chains, at least 0.6 s apart and only while
    /// the board is quiet. It ends 0.6 s after its sixth bomb, or 0.6 s after the last ball has gone.
    /// </summary>
    public IEnumerator RainBomb()
    {
        numDroppingBomb += 1;
        float lastDropTime = 0f;
        int drops = 0;
        var rnd = world.Random;
        while (true)
        {
            if (GetTotalBalls() == 0)
            {
                yield return new WaitForSeconds(RAIN_GAP);
                numDroppingBomb -= 1;
                yield break;
            }
            if (GameState.IsNormal() && Time.time - lastDropTime >= RAIN_GAP)
            {
                var targets = GetPositions();
                if (targets.Count > 0)
                {
                    var target = PickRainTarget(targets, rnd);
                    DropBomb(target);
                    lastDropTime = Time.time;
                    drops += 1;
                    if (drops >= RAIN_BOMBS)
                    {
                        yield return new WaitForSeconds(RAIN_GAP);
                        numDroppingBomb -= 1;
                        yield break;
                    }
                }
            }
            yield return new WaitForSeconds(0.1f);
        }
    }

    /// <summary>
    /// Where the next bomb falls: six times in ten the fifth or sixth listed ball when there are six or more; otherwise
    /// any listed ball but the last (the first of two, the only one of one).
    /// </summary>
    public static Vector3 PickRainTarget(List<Vector3> targets, GameRandom rnd)
    {
        int roll = rnd.Range(0, 10);
        if (roll < 6 && targets.Count >= 6) return targets[4 + rnd.Range(0, 2)];
        if (targets.Count == 2) return targets[0];
        if (targets.Count > 2)
        {
            targets.RemoveAt(targets.Count - 1);
            return targets[rnd.Range(0, targets.Count)];
        }
        return targets[0];
    }

    private void DropBomb(Vector3 target)
    {
        PlayStats.Current.rainBombs++;
        if (rainBomb != null)
        {
            var bomb = Instantiate(rainBomb, target + RainBombDrop, Quaternion.Identity);
            var landing = bomb.GetComponent<FallingBomb>();
            if (landing != null) landing.target = target;
            Tween.MoveTo(bomb, target, RAIN_FALL_TIME, Ease.EaseInQuad).OnComplete(() =>
            {
                if (landing != null) landing.Land();
                else Destroy(bomb);
            });
        }
        Sound.Play(Sound.Others.FireBall, ChainSound.VOLUME);
        onRainBombDropped?.Invoke(target);
    }

    /// <summary>Balls on all paths together.</summary>
    public int GetTotalBalls() => TotalBalls();

    /// <summary>
    /// Positions of the balls, front first, taking the balls of equal place on each path in turn (path 0's first
    /// ball, path 1's first ball, path 0's second ...), as far as the longer of the first two paths reaches.
    /// </summary>
    public List<Vector3> GetPositions() => InterleavedPositions();

    /// <summary>Balls on all paths of the running level together.</summary>
    public static int TotalBalls()
    {
        int n = 0;
        var main = MainController.instance;
        if (main == null) return 0;
        foreach (var c in main.sphereControllers)
            if (c != null && !c.IsDestroyed) n += c.spheres.Count;
        return n;
    }

    /// <summary>The running level's ball positions, interleaved path by path as <see cref="GetPositions"/> says.</summary>
    public static List<Vector3> InterleavedPositions()
    {
        var list = new List<Vector3>();
        var main = MainController.instance;
        if (main == null || main.sphereControllers.Count == 0) return list;
        var paths = main.sphereControllers;
        int n = paths[0].spheres.Count;
        if (paths.Count > 1) n = Math.Max(n, paths[1].spheres.Count);
        for (int k = 0; k < n; k++)
        {
            foreach (var c in paths)
            {
                if (c == null || c.IsDestroyed || k >= c.spheres.Count) continue;
                list.Add(c.spheres[k].transform.position);
            }
        }
        return list;
    }
}
