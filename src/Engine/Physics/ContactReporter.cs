using System.Numerics;

namespace Engine;

/// <summary>
/// Turns the contacts and trigger overlaps found after each physics step into enter, stay and exit callbacks.
/// Pairs are keyed by the two colliders' ids and compared with the previous step in key order, so the
/// callbacks of a step always come in the same order. Both sides are told: the components on each collider's
/// object and, when the collider is a child of its rigid body, on the rigid body's object.
/// </summary>
internal sealed class ContactReporter
{
    private readonly List<Pair> _contactEntries = new();
    private List<Pair> _contactPairs = new();
    private List<Pair> _contactPairsBefore = new();
    private readonly List<ContactPoint> _points = new();
    private List<Pair> _triggerPairs = new();
    private List<Pair> _triggerPairsBefore = new();
    private readonly HashSet<long> _triggerSeen = new();
    private readonly List<Component> _receivers = new();
    private readonly Collision _stayReport = new();
    private int _sequence;

    /// <summary>Hand every report out from one reused object, enter and exit included (handlers must not keep them).</summary>
    public bool ReuseReports { get; set; }

    public int ContactPairCount => _contactPairsBefore.Count;

    public int TriggerPairCount => _triggerPairsBefore.Count;

    public static long KeyOf(Collider a, Collider b) => ((long)a.Id << 32) | (uint)b.Id;

    public void BeginStep()
    {
        _contactEntries.Clear();
        _points.Clear();
        _triggerPairs.Clear();
        _triggerSeen.Clear();
        _sequence = 0;
    }

    /// <summary>True when the pair was already recorded this step (a trigger with several shapes).</summary>
    public bool HasTrigger(Collider a, Collider b) => _triggerSeen.Contains(a.Id < b.Id ? KeyOf(a, b) : KeyOf(b, a));

    public void AddTrigger(Collider a, Collider b)
    {
        if (a.Id > b.Id)
            (a, b) = (b, a);
        if (_triggerSeen.Add(KeyOf(a, b)))
            _triggerPairs.Add(new Pair(KeyOf(a, b), 0, a, b, 0, 0, Vector3.Zero));
    }

    /// <summary>Starts a contact between two colliders; points follow through <see cref="AddPoint"/>, as seen from <paramref name="a"/>.</summary>
    public void BeginContact(Collider a, Collider b, Vector3 relativeVelocityOfA)
    {
        _contactEntries.Add(new Pair(KeyOf(a, b), _sequence++, a, b, _points.Count, 0, relativeVelocityOfA));
    }

    public void AddPoint(Vector3 point, Vector3 normalTowardA, float separation)
    {
        _points.Add(new ContactPoint(point, normalTowardA, separation));
        var last = _contactEntries[^1];
        _contactEntries[^1] = last with { Count = last.Count + 1 };
    }

    /// <summary>Sends this step's callbacks: triggers first, then contacts.</summary>
    public void Dispatch()
    {
        SortPairs(_triggerPairs);
        Diff(_triggerPairs, _triggerPairsBefore, triggers: true);
        (_triggerPairs, _triggerPairsBefore) = (_triggerPairsBefore, _triggerPairs);

        GroupContacts();
        Diff(_contactPairs, _contactPairsBefore, triggers: false);
        (_contactPairs, _contactPairsBefore) = (_contactPairsBefore, _contactPairs);
    }

    /// <summary>Forgets every pair without callbacks (the world is being thrown away).</summary>
    public void Clear()
    {
        _triggerPairsBefore.Clear();
        _contactPairsBefore.Clear();
    }

    /// <summary>
    /// Walks this step's pairs and the previous step's together in key order: a pair found only now enters,
    /// one found only before exits, one in both stays.
    /// </summary>
    private void Diff(List<Pair> now, List<Pair> before, bool triggers)
    {
        int i = 0, j = 0;
        while (i < now.Count || j < before.Count)
        {
            if (j >= before.Count || (i < now.Count && now[i].Key < before[j].Key))
            {
                Send(now[i], Phase.Enter, triggers);
                i++;
            }
            else if (i >= now.Count || before[j].Key < now[i].Key)
            {
                Send(before[j], Phase.Exit, triggers);
                j++;
            }
            else
            {
                Send(now[i], Phase.Stay, triggers);
                i++;
                j++;
            }
        }
    }

    private void Send(in Pair pair, Phase phase, bool trigger)
    {
        if (trigger)
        {
            SendTriggerTo(pair.A, pair.B, phase);
            SendTriggerTo(pair.B, pair.A, phase);
        }
        else
        {
            SendCollisionTo(pair, phase, sideA: true);
            SendCollisionTo(pair, phase, sideA: false);
        }
    }

    private void GroupContacts()
    {
        SortPairs(_contactEntries);
        _contactPairs.Clear();
        for (var i = 0; i < _contactEntries.Count; i++)
        {
            var e = _contactEntries[i];
            if (_contactPairs.Count > 0 && _contactPairs[^1].Key == e.Key)
            {
                var last = _contactPairs[^1];
                _contactPairs[^1] = last with { Count = last.Count + 1 };
            }
            else
            {
                _contactPairs.Add(e with { Start = i, Count = 1 });
            }
        }
    }

    private void SendTriggerTo(Collider self, Collider other, Phase phase)
    {
        CollectReceivers(self);
        Deliver(phase, other, report: null);
    }

    private void SendCollisionTo(in Pair pair, Phase phase, bool sideA)
    {
        var self = sideA ? pair.A : pair.B;
        CollectReceivers(self);
        if (_receivers.Count == 0)
            return;
        var wanted = false;
        foreach (var r in _receivers)
        {
            wanted |= phase switch
            {
                Phase.Enter => r is ICollisionEnterHandler,
                Phase.Stay => r is ICollisionStayHandler,
                _ => r is ICollisionExitHandler,
            };
        }
        if (!wanted)
        {
            _receivers.Clear();
            return;
        }

        // Enter and exit reports are new objects a handler may keep; the per-step stay report is reused.
        var report = phase == Phase.Stay || ReuseReports ? _stayReport : new Collision();
        var other = sideA ? pair.B : pair.A;
        report.Set(self, other, sideA ? pair.RelativeVelocity : -pair.RelativeVelocity);
        if (phase != Phase.Exit)
        {
            for (var e = pair.Start; e < pair.Start + pair.Count; e++)
            {
                var entry = _contactEntries[e];
                for (var p = entry.Start; p < entry.Start + entry.Count; p++)
                {
                    var point = _points[p];
                    report.AddContact(sideA ? point : point with { Normal = -point.Normal });
                }
            }
        }

        Deliver(phase, other, report);
    }

    /// <summary>
    /// Calls the collected receivers' handlers for the phase: trigger handlers without a report, collision
    /// handlers with it. A handler that throws is logged and the others still hear of it.
    /// </summary>
    private void Deliver(Phase phase, Collider other, Collision? report)
    {
        foreach (var receiver in _receivers)
        {
            try
            {
                Call(receiver, phase, other, report);
            }
            catch (Exception e)
            {
                var kind = report is null ? "Trigger" : "Collision";
                Log.Error($"{receiver.GetType().Name}.On{kind}{phase} threw {e.GetType().Name}: {e.Message}\n{e.StackTrace}", receiver);
            }
        }
        _receivers.Clear();
    }

    private static void Call(Component receiver, Phase phase, Collider other, Collision? report)
    {
        switch (receiver, phase, report)
        {
            case (ITriggerEnterHandler h, Phase.Enter, null):
                h.OnTriggerEnter(other);
                break;
            case (ITriggerStayHandler h, Phase.Stay, null):
                h.OnTriggerStay(other);
                break;
            case (ITriggerExitHandler h, Phase.Exit, null):
                h.OnTriggerExit(other);
                break;
            case (ICollisionEnterHandler h, Phase.Enter, { } r):
                h.OnCollisionEnter(r);
                break;
            case (ICollisionStayHandler h, Phase.Stay, { } r):
                h.OnCollisionStay(r);
                break;
            case (ICollisionExitHandler h, Phase.Exit, { } r):
                h.OnCollisionExit(r);
                break;
        }
    }

    /// <summary>The live, enabled components on the collider's object and on its rigid body's object.</summary>
    private void CollectReceivers(Collider collider)
    {
        _receivers.Clear();
        if (collider is null || collider.IsDestroyed)
        {
            // A destroyed collider's own object is gone; its rigid body's object may still listen.
            var rb = collider?.LastRigidbody;
            if (rb is not null && !rb.IsDestroyed)
                AddReceivers(rb.GameObject);
            return;
        }
        var go = collider.GameObject;
        AddReceivers(go);
        var body = collider.LastRigidbody;
        if (body is not null && !body.IsDestroyed && !ReferenceEquals(body.GameObject, go))
            AddReceivers(body.GameObject);
    }

    private void AddReceivers(GameObject go)
    {
        if (go.IsDestroyed || !go.ActiveInHierarchy)
            return;
        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.IsDestroyed || c is Transform)
                continue;
            if (c is Behaviour b && !b.IsActiveAndEnabled)
                continue;
            _receivers.Add(c);
        }
    }

    private enum Phase
    {
        Enter,
        Stay,
        Exit,
    }

    /// <param name="Key">Both collider ids, lower first.</param>
    /// <param name="Sequence">Order found within the step, to break ties.</param>
    /// <param name="Start">For one contact entry its first point; for a grouped pair its first entry.</param>
    /// <param name="Count">For one contact entry its points; for a grouped pair its entries.</param>
    private readonly record struct Pair(long Key, int Sequence, Collider A, Collider B, int Start, int Count, Vector3 RelativeVelocity);

    /// <summary>
    /// Insertion sort by key, then sequence. The pairs come out of the world in nearly the same order every step,
    /// so this is close to linear, and unlike List.Sort with a comparer it allocates nothing.
    /// </summary>
    private static void SortPairs(List<Pair> pairs)
    {
        for (var i = 1; i < pairs.Count; i++)
        {
            var item = pairs[i];
            var j = i - 1;
            while (j >= 0 && Compare(pairs[j], item) > 0)
            {
                pairs[j + 1] = pairs[j];
                j--;
            }
            pairs[j + 1] = item;
        }
    }

    private static int Compare(in Pair x, in Pair y)
    {
        var c = x.Key.CompareTo(y.Key);
        return c != 0 ? c : x.Sequence.CompareTo(y.Sequence);
    }
}
