using Kestrune.UI.Audio;
using System.Collections;
using System.Numerics;
using Kestrune.Meta.Progress;
using Kestrune.Platform;

namespace Kestrune.Chain;

// The smoke shown over the hole while the front ball is near it.
public partial class SphereController
{
    private static readonly WaitForSeconds SmokeInterval = new(0.3f);

    private IEnumerator SmokeCheck()
    {
        yield return new WaitForSeconds(2f);
        while (true)
        {
            IUpdateSmokeHole();
            yield return SmokeInterval;
        }
    }

    /// <summary>Show the smoke while the front ball is within 2.5 of the hole (with a warning sound past level 10).</summary>
    public void IUpdateSmokeHole()
    {
        levelsound = LevelController.GetCurrentLevel();
        if (spheres.Count == 0) return;
        iskhoangcach = (float)Math.Round((double)spheres[0].GetDistanceToEnd(), 2, MidpointRounding.ToEven);
        if (iskhoangcach < SMOKE_DISTANCE)
        {
            if (!smoking)
            {
                smoking = true;
                var wp = waypoints;
                var template = MonoUtils.instance?.smokeHolePrefab;
                smokeHole = template != null ? Instantiate(template, wp[^1] - 0.4f * Vector3.UnitZ, Quaternion.Identity) : null;
                if (levelsound > 10) ChainSound.Play(Sound.Others.Warming);
            }
        }
        else if (smoking)
        {
            smoking = false;
            if (smokeHole != null) Destroy(smokeHole);
            smokeHole = null;
        }
    }
}
