using System.Collections;
using System.Numerics;
using Kestrune.Platform;

namespace Kestrune.Play;

/// <summary>How tokens move along their curve.</summary>
public sealed class TweenArgs
{
    /// <summary>Units per second along the curve.</summary>
    public float speed = 0.7f;
    public Ease easeType = Ease.Linear;
}

/// <summary>
/// The token spawner of the level controller: a burst sends <see cref="quality"/> tokens, <see cref="gapTime"/>
/// seconds apart, along the curve through the waypoints. It holds one waypoint list, so a burst started while
/// another is still sending changes the way of the tokens the earlier one has not sent yet.
/// </summary>
public sealed class SpawnAndMoveObjects : Component
{
    /// <summary>The token template.</summary>
    public Prefab? token;
    /// <summary>Tokens per burst.</summary>
    public int quality = 5;
    /// <summary>Seconds between two tokens of a burst.</summary>
    public float gapTime = 0.05f;
    public TweenArgs tweenArgs = new();
    /// <summary>The way when no waypoints were given.</summary>
    public Transform[] path = Array.Empty<Transform>();

    private Vector3[]? waypoints;

    /// <summary>Tokens sent so far (all bursts).</summary>
    public int tokensSent { get; private set; }

    /// <summary>Raised for every token sent, with the token.</summary>
    public event Action<GameObject>? onTokenSent;

    public void SetWaypoints(Vector3[] waypoints)
    {
        ArgumentNullException.ThrowIfNull(waypoints);
        this.waypoints = waypoints;
    }

    /// <summary>Start a burst.</summary>
    public void DoTask() => StartCoroutine(Burst());

    private IEnumerator Burst()
    {
        for (int i = 0; i < quality; i++)
        {
            var points = CurrentWay();
            if (token != null && points.Length > 0)
            {
                // a token that arrived earlier is sent again when the template keeps them
                var go = world.InstantiateReusing(token, points[0]);
                tokensSent++;
                onTokenSent?.Invoke(go);
                // a token that removes itself has its own call for the end of its flight (no new one per flight)
                var arrival = go.GetComponent<OnComplete>() is { } own ? own.Arrival : () => Arrived(go);
                Tween.MovePathAtSpeed(go, points, tweenArgs.speed, tweenArgs.easeType).OnComplete(arrival);
            }
            yield return Gap();
        }
    }

    private WaitForSeconds? gap;

    /// <summary>The wait between two tokens (the same one each time while the gap stays).</summary>
    private WaitForSeconds Gap() => gap != null && gap.seconds == gapTime ? gap : gap = new WaitForSeconds(gapTime);

    private Vector3[] CurrentWay()
    {
        if (waypoints != null) return waypoints;
        var points = new Vector3[path.Length];
        for (int i = 0; i < path.Length; i++) points[i] = path[i].position;
        return points;
    }

    private static void Arrived(GameObject go)
    {
        if (go.IsDestroyed) return;
        var onComplete = go.GetComponent<OnComplete>();
        var coin = go.GetComponent<Coin>();
        if (onComplete != null) onComplete.OnMoveComplete();
        else if (coin != null) coin.OnMoveComplete();
        else Destroy(go); // a token without a remover would stay at the counter for ever
    }
}
