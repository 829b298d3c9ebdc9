using System.Collections;
using System.Numerics;
using Kestrune.Chain;
using Kestrune.Platform;
using Kestrune.Play;

namespace Kestrune.Bosses;

/// <summary>
/// The ice tower: every four seconds it throws an ice shot in a random direction. A shot that lands on a chain ball
/// adds an ice layer to it; one that lands on nothing stays where it came down. Once the level is over it throws no
/// more (shots would otherwise pile up for as long as the result screen shows).
/// </summary>
public sealed class FireTower : Component
{
    /// <summary>Seconds between two shots.</summary>
    public const float SHOT_INTERVAL = 4f;
    /// <summary>How far from the centre of the board a shot comes down.</summary>
    public const float SHOT_REACH = 10f;

    /// <summary>Where shots leave.</summary>
    public Transform? fireTr;
    public float fireSpeed = 8f;
    public float fireInterval = 3f;
    /// <summary>With <see cref="fireTr"/>, gives the direction every shot is turned from.</summary>
    public Transform? directionPoint;

    /// <summary>Raised with each shot thrown.</summary>
    public event Action<GameObject>? onFired;

    protected internal override void Start()
    {
        _ = fireInterval;
        StartCoroutine(Rhythm());
    }

    private IEnumerator Rhythm()
    {
        var wait = new WaitForSeconds(SHOT_INTERVAL);
        while (true)
        {
            yield return wait;
            if (MainController.LevelOver) yield break;
            FireIce();
        }
    }

    /// <summary>One shot.</summary>
    public void FireIce()
    {
        var from = fireTr != null ? fireTr.position : transform.position;
        var toward = directionPoint != null ? directionPoint.position : from + Vector3.UnitY;
        var v = toward - from;
        int degrees = world.Random.Range(-180, 180);
        var turned = Vector3.Transform(v, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathX.Deg2Rad));
        float len = turned.Length();
        var dir = len > 0.00001f ? turned / len : Vector3.Zero;
        var template = MonoUtils.instance?.IceCoverFire;
        if (template == null) return;
        var shot = Instantiate(template, from, Quaternion.Identity);
        Tween.MoveToAtSpeed(shot, SHOT_REACH * dir, fireSpeed);
        onFired?.Invoke(shot);
    }
}
