using System.Numerics;
using Kestrune.Platform;

namespace Kestrune.Bosses;

/// <summary>
/// A two-handed boss that jumps between stations (0, 1, 2, 1, 0, …; stations past the third are never used),
/// fires at every change of station, and with <see cref="isSet"/> raises its shield every other
/// <see cref="fireInterval"/>. A hit raises the shield at once and sends the boss to its next station.
/// </summary>
public abstract class StationBoss : TwoHandedBoss
{
    /// <summary>Seconds between two changes of station.</summary>
    public const float STATION_PERIOD = 25f;

    public GameObject? Protect;
    public bool isSet;
    public Vector3[] positions = Array.Empty<Vector3>();

    protected int positionIndex;
    protected bool Canprotect;
    protected bool Canback = true;

    /// <summary>Stations jumped to, in order.</summary>
    public readonly List<int> stationsVisited = new();
    /// <summary>The station index the boss goes to next.</summary>
    public int nextStation => positionIndex;
    public bool shieldShown => Protect != null && Protect.ActiveSelf;

    protected internal override void Start()
    {
        base.Start();
        if (positions.Length == 0)
            throw new InvalidOperationException($"{GetType().Name} needs at least one station (its level's positions list is empty).");
        if (isSet)
        {
            Canprotect = true;
            StartCoroutine(Repeating.Every(fireInterval, fireInterval, UpdateProtect));
        }
        UpdatePosition();
        StartCoroutine(Repeating.Every(STATION_PERIOD, STATION_PERIOD, UpdatePosition));
    }

    /// <summary>The shield takes the value it was due, and the next switch the other one.</summary>
    public void UpdateProtect()
    {
        Protect?.SetActive(Canprotect);
        Canprotect = !Canprotect;
    }

    /// <summary>Blink, jump to the next station (one unit toward the viewer), pick the one after, and fire.</summary>
    public void UpdatePosition()
    {
        AnimationHit(gameObject, "bien", false);
        stationsVisited.Add(positionIndex);
        transform.position = positions[positionIndex] - Vector3.UnitZ;
        if (Canback)
        {
            positionIndex = (positionIndex + 1) % positions.Length;
            if (positionIndex == 2) Canback = false;
        }
        else
        {
            positionIndex -= 1;
            if (positionIndex == 0) Canback = true;
        }
        Fire();
    }

    protected override void BeforeCount()
    {
        if (!isSet) return;
        Protect?.SetActive(true);
        Canprotect = false;
    }

    protected override void AfterCount() => UpdatePosition();
}
