using Kestrune.Chain;
using Kestrune.Platform;
using Kestrune.Play;

namespace Kestrune.Bosses;

/// <summary>
/// Counts the knock-outs of blocking characters. Every <see cref="counterBlockCharKill"/>-th knock-out launches a
/// rocket from the cannon at the level's boss, which cages it for a while.
/// </summary>
public sealed class RocketManager : Component
{
    public static RocketManager? Instance { get; private set; }

    /// <summary>Knock-outs that launch one rocket.</summary>
    public int counterBlockCharKill = 5;
    /// <summary>The rocket launched at the boss.</summary>
    public Prefab? Rocket;
    private int killBlockCharCounter;

    public int KillCounter => killBlockCharCounter;

    protected internal override void Awake() => Instance = this;

    protected internal override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>A blocking character was knocked out.</summary>
    public void KillBlockChar()
    {
        if (killBlockCharCounter + 1 >= counterBlockCharKill)
        {
            killBlockCharCounter = 0;
            Launch();
        }
        else
        {
            killBlockCharCounter++;
        }
    }

    /// <summary>Send a rocket from the cannon at the boss, if there is a boss to cage.</summary>
    private void Launch()
    {
        var main = MainController.instance;
        if (Rocket == null || main == null || main.bossTarget == null || main.bossTarget.gameObject.IsDestroyed) return;
        var from = GameObject.FindWithTag("Cannon")?.transform.position ?? new System.Numerics.Vector3(0f, -3f, 0f);
        Instantiate(Rocket, from, System.Numerics.Quaternion.Identity);
        PlayStats.Current.rocketsLaunched++;
        ChainSound.Play(UI.Audio.Sound.Others.FireBall);
    }
}
