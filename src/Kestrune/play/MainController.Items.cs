using System.Numerics;
using Kestrune.Chain;
using Kestrune.Meta.Currency;
using Kestrune.Platform;
using Kestrune.UI.Camera;

namespace Kestrune.Play;

// Items dropped by explosions, and rubies from star gems.
public partial class MainController
{
    /// <summary>Drop weights of the six item templates on a level of two or more paths.</summary>
    public static readonly IReadOnlyList<float> ItemWeightsTwoPaths = new float[] { 100, 100, 100, 10, 100, 20 };
    /// <summary>Drop weights on a level of one path.</summary>
    public static readonly IReadOnlyList<float> ItemWeightsOnePath = new float[] { 60, 90, 90, 100, 90, 20 };
    /// <summary>Drop weights on a level without a path.</summary>
    public static readonly IReadOnlyList<float> ItemWeightsNoPath = new float[] { 100, 100, 100, 20, 100, 20 };

    /// <summary>Half the board's size used when the scene has no fitted camera (the 1280 × 720 design frame).</summary>
    public const float DesignHalfWidth = 6.4f, DesignHalfHeight = 3.6f;

    /// <summary>Raised with every item that drops onto the board.</summary>
    public event Action<GameObject>? onItemDropped;

    public static IReadOnlyList<float> ItemWeights(int paths) => paths >= 2 ? ItemWeightsTwoPaths : paths == 1 ? ItemWeightsOnePath : ItemWeightsNoPath;

    /// <summary>
    /// Weighted choice: a uniform draw over the sum of the weights, walked through in order; the last entry when
    /// rounding leaves something over.
    /// </summary>
    public static int ChooseWeighted(IReadOnlyList<float> weights, float uniform01)
    {
        float sum = 0f;
        for (int i = 0; i < weights.Count; i++) sum += weights[i];
        float u = uniform01 * sum;
        for (int i = 0; i < weights.Count; i++)
        {
            if (weights[i] > u) return i;
            u -= weights[i];
        }
        return weights.Count - 1;
    }

    partial void SpawnRandomItemFor(List<Sphere> explodedBalls)
    {
        var c = Definition.itemConfig;
        if (explodedBalls.Count < c.minExplodeBalls) return;
        int r = world.Random.Range(0, 100);
        if (c.randomCoef < r) return;
        if (numItems >= c.maxItems) return;
        if (Time.time < lastItemTime + c.gapTime) return;
        if (explodedBalls.Count == 0) return;

        var at = explodedBalls[explodedBalls.Count / 2].transform.position - 0.3f * Vector3.UnitZ;
        var cam = UICamera.instance;
        float halfWidth = cam != null ? cam.width : DesignHalfWidth;
        float halfHeight = cam != null ? cam.height : DesignHalfHeight;
        if (MathF.Abs(at.X) < halfWidth - 0.3f && MathF.Abs(at.Y) < halfHeight - 1f)
        {
            var templates = MonoUtils.instance?.items ?? Array.Empty<Prefab?>();
            var weights = ItemWeights(numPaths);
            int n = Math.Min(templates.Length, weights.Count);
            if (n > 0)
            {
                int pick = ChooseWeighted(Slice(weights, n), world.Random.value);
                var template = templates[pick];
                if (template != null)
                {
                    var item = Instantiate(template, at, Quaternion.Identity);
                    stats.itemsDropped++;
                    onItemDropped?.Invoke(item);
                }
            }
        }
        numItems += 1;
        lastItemTime = Time.time;
    }

    private static IReadOnlyList<float> Slice(IReadOnlyList<float> weights, int n)
    {
        if (n == weights.Count) return weights;
        var part = new float[n];
        for (int i = 0; i < n; i++) part[i] = weights[i];
        return part;
    }

    /// <summary>A ruby from a star gem: it flies from the gem to the ruby counter and counts when it arrives.</summary>
    public void GiveBonusGem(Vector3 beginPosition, int boosterID)
    {
        var end = gemTransforms != null ? gemTransforms.position : beginPosition;
        if (gemTransforms != null) FlyTokens(beginPosition, ControlPoint(beginPosition, end), end);
        float delay = Vector3.Distance(beginPosition, end) / TOKEN_SPEED;
        Timer.Schedule(this, delay, () => CurrencyController.CreditBalance(boosterID));
    }
}
