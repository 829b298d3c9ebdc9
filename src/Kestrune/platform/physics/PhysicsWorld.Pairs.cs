namespace Kestrune.Platform;

// Putting the pairs a step found in order, comparing them with the last step's, and telling the objects.
public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Put this step's pairs in key order (a counting sort by the older volume, then a short insertion sort of each
    /// volume's few partners), and merge them with the last step's list: what is only in the old list ended, what is
    /// only in the new one started.
    /// </summary>
    private void SortPairs()
    {
        if (lowStart.Length < activeCount + 1)
        {
            lowStart = new int[Math.Max(activeCount + 1, lowStart.Length * 2)];
            lowFill = new int[lowStart.Length];
        }
        if (sortedHigh.Length < pairCount) sortedHigh = new int[pairLow.Length];
        Array.Clear(lowStart, 0, activeCount + 1);
        for (int p = 0; p < pairCount; p++) lowStart[pairLow[p] + 1]++;
        for (int i = 0; i < activeCount; i++) lowStart[i + 1] += lowStart[i];
        Array.Copy(lowStart, lowFill, activeCount + 1);
        for (int p = 0; p < pairCount; p++) sortedHigh[lowFill[pairLow[p]]++] = pairHigh[p];

        // the last step's contacts become the old list; the new one is written over the other buffers
        (lastKeys, touchKeys) = (touchKeys, lastKeys);
        (lastA, touchA) = (touchA, lastA);
        (lastB, touchB) = (touchB, lastB);
        lastVolumes = touchVolumes;
        lastVolumeCount = touchVolumeCount;
        touchVolumes = active;
        touchVolumeCount = activeCount;
        (lastGone, touchGone) = (touchGone, lastGone);
        lastCount = touchCount;
        EnsurePairRoom(pairCount);
        // The new list is written in key order and merged with the old one as it goes: what is only in the old list
        // ended, what is only in the new one started.
        endedCount = 0;
        startedCount = 0;
        var keys = touchKeys;
        var old = lastKeys;
        int oldCount = lastCount;
        int n = 0, a = 0;
        for (int i = 0; i < activeCount; i++)
        {
            int from = lowStart[i], to = lowStart[i + 1];
            if (from == to) continue;
            for (int p = from + 1; p < to; p++)
            {
                int v = sortedHigh[p], q = p - 1;
                while (q >= from && sortedHigh[q] > v) { sortedHigh[q + 1] = sortedHigh[q]; q--; }
                sortedHigh[q + 1] = v;
            }
            long high = (long)activeIds[i] << 32;
            int previous = -1;
            for (int p = from; p < to; p++)
            {
                int j = sortedHigh[p];
                if (j == previous) continue;
                previous = j;
                long key = high | (uint)activeIds[j];
                while (a < oldCount && old[a] < key) EndIfLive(a++);
                keys[n] = key;
                touchA[n] = i;
                touchB[n] = j;
                touchGone[n] = false;
                // still in contact, or a new one
                if (a < oldCount && old[a] == key) a++;
                else AddStarted(n);
                n++;
            }
        }
        while (a < oldCount) EndIfLive(a++);
        touchCount = n;
        anyGone = false;
    }

    /// <summary>
    /// A contact no longer found ends with a call only while both volumes are still switched on (nothing has run
    /// since the volumes were collected, so their switch is the one seen then).
    /// </summary>
    private void EndIfLive(int at)
    {
        if (lastVolumes[lastA[at]].volume.liveAtStep == stepNumber && lastVolumes[lastB[at]].volume.liveAtStep == stepNumber) AddEnded(at);
    }

    private void AddEnded(int at)
    {
        if (endedCount == endedAt.Length) Array.Resize(ref endedAt, endedAt.Length * 2);
        endedAt[endedCount++] = at;
    }

    private void AddStarted(int at)
    {
        if (startedCount == startedAt.Length) Array.Resize(ref startedAt, startedAt.Length * 2);
        startedAt[startedCount++] = at;
    }

    private void EnsurePairRoom(int n)
    {
        if (touchKeys.Length >= n) return;
        int size = Math.Max(n, touchKeys.Length * 2);
        touchKeys = new long[size];
        touchA = new int[size];
        touchB = new int[size];
        touchGone = new bool[size];
    }

    /// <summary>Take the contacts that were forgotten while being told (a volume switched off) out of the list.</summary>
    private void DropGone()
    {
        int n = 0;
        for (int i = 0; i < touchCount; i++)
        {
            if (touchGone[i]) continue;
            touchKeys[n] = touchKeys[i];
            touchA[n] = touchA[i];
            touchB[n] = touchB[i];
            touchGone[n] = false;
            n++;
        }
        Array.Clear(touchGone, n, touchCount - n);
        touchCount = n;
        anyGone = false;
    }

    private void Report(Collider a, Collider b, bool enter, int at)
    {
        if (!a.IsLive || !b.IsLive)
        {
            // Switched off or destroyed by an earlier callback of this step: the contact is forgotten, so it
            // starts afresh if both volumes are on and touching at a later step.
            if (enter)
            {
                touchGone[at] = true;
                anyGone = true;
            }
            return;
        }
        Deliver(a.gameObject, b, enter);
        Deliver(b.gameObject, a, enter);
    }

    private void Deliver(GameObject target, Collider other, bool enter)
    {
        // only the components that listen for contacts are told (the volumes themselves never are); the list is the
        // one of the moment the call began, whatever the callbacks add or remove
        var receivers = target.ContactReceivers;
        for (int i = 0; i < receivers.Length; i++)
        {
            var c = receivers[i];
            if (!c.isActiveAndEnabled) continue;
            try
            {
                if (enter) c.OnTriggerEnter(other);
                else c.OnTriggerExit(other);
            }
            catch (Exception ex)
            {
                Log.Error($"{c.GetType().Name}.{(enter ? "OnTriggerEnter" : "OnTriggerExit")} on '{target.name}' failed: {ex}");
                world.ReportException(ex);
            }
        }
    }
}
