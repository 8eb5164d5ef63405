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
        DiffTriggers();
        (_triggerPairs, _triggerPairsBefore) = (_triggerPairsBefore, _triggerPairs);

        GroupContacts();
        DiffContacts();
        (_contactPairs, _contactPairsBefore) = (_contactPairsBefore, _contactPairs);
    }

    /// <summary>Forgets every pair without callbacks (the world is being thrown away).</summary>
    public void Clear()
    {
        _triggerPairsBefore.Clear();
        _contactPairsBefore.Clear();
    }

    private void DiffTriggers()
    {
        int i = 0, j = 0;
        var now = _triggerPairs;
        var before = _triggerPairsBefore;
        while (i < now.Count || j < before.Count)
        {
            if (j >= before.Count || (i < now.Count && now[i].Key < before[j].Key))
            {
                SendTrigger(now[i], TriggerPhase.Enter);
                i++;
            }
            else if (i >= now.Count || before[j].Key < now[i].Key)
            {
                SendTrigger(before[j], TriggerPhase.Exit);
                j++;
            }
            else
            {
                SendTrigger(now[i], TriggerPhase.Stay);
                i++;
                j++;
            }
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

    private void DiffContacts()
    {
        int i = 0, j = 0;
        var now = _contactPairs;
        var before = _contactPairsBefore;
        while (i < now.Count || j < before.Count)
        {
            if (j >= before.Count || (i < now.Count && now[i].Key < before[j].Key))
            {
                SendCollision(now[i], CollisionPhase.Enter);
                i++;
            }
            else if (i >= now.Count || before[j].Key < now[i].Key)
            {
                SendCollision(before[j], CollisionPhase.Exit);
                j++;
            }
            else
            {
                SendCollision(now[i], CollisionPhase.Stay);
                i++;
                j++;
            }
        }
    }

    private void SendTrigger(in Pair pair, TriggerPhase phase)
    {
        SendTriggerTo(pair.A, pair.B, phase);
        SendTriggerTo(pair.B, pair.A, phase);
    }

    private void SendTriggerTo(Collider self, Collider other, TriggerPhase phase)
    {
        CollectReceivers(self);
        foreach (var receiver in _receivers)
        {
            try
            {
                switch (phase)
                {
                    case TriggerPhase.Enter when receiver is ITriggerEnterHandler h:
                        h.OnTriggerEnter(other);
                        break;
                    case TriggerPhase.Stay when receiver is ITriggerStayHandler h:
                        h.OnTriggerStay(other);
                        break;
                    case TriggerPhase.Exit when receiver is ITriggerExitHandler h:
                        h.OnTriggerExit(other);
                        break;
                }
            }
            catch (Exception e)
            {
                Log.Error($"{receiver.GetType().Name}.OnTrigger{phase} threw {e.GetType().Name}: {e.Message}\n{e.StackTrace}", receiver);
            }
        }
        _receivers.Clear();
    }

    private void SendCollision(in Pair pair, CollisionPhase phase)
    {
        SendCollisionTo(pair, phase, sideA: true);
        SendCollisionTo(pair, phase, sideA: false);
    }

    private void SendCollisionTo(in Pair pair, CollisionPhase phase, bool sideA)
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
                CollisionPhase.Enter => r is ICollisionEnterHandler,
                CollisionPhase.Stay => r is ICollisionStayHandler,
                _ => r is ICollisionExitHandler,
            };
        }
        if (!wanted)
        {
            _receivers.Clear();
            return;
        }

        // Enter and exit reports are new objects a handler may keep; the per-step stay report is reused.
        var report = phase == CollisionPhase.Stay ? _stayReport : new Collision();
        var other = sideA ? pair.B : pair.A;
        report.Set(self, other, sideA ? pair.RelativeVelocity : -pair.RelativeVelocity);
        if (phase != CollisionPhase.Exit)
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

        foreach (var receiver in _receivers)
        {
            try
            {
                switch (phase)
                {
                    case CollisionPhase.Enter when receiver is ICollisionEnterHandler h:
                        h.OnCollisionEnter(report);
                        break;
                    case CollisionPhase.Stay when receiver is ICollisionStayHandler h:
                        h.OnCollisionStay(report);
                        break;
                    case CollisionPhase.Exit when receiver is ICollisionExitHandler h:
                        h.OnCollisionExit(report);
                        break;
                }
            }
            catch (Exception e)
            {
                Log.Error($"{receiver.GetType().Name}.OnCollision{phase} threw {e.GetType().Name}: {e.Message}\n{e.StackTrace}", receiver);
            }
        }
        _receivers.Clear();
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

    private enum TriggerPhase
    {
        Enter,
        Stay,
        Exit,
    }

    private enum CollisionPhase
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
