/*
 * Runs one fixed physics step over registered bodies and colliders, then tells scene components
 * which overlaps and touches began or ended. PhysicsStep moves the bodies, pushes solids apart and
 * files touching pairs under the current step stamp; pairs left with an older stamp have ended.
 * The collect methods turn those differences into entries in _events, and Dispatch sorts and
 * delivers them. Handlers run only once the simulation work is done, but they may unregister
 * colliders, so DropPairsOf can start a nested Dispatch on the same list. Positions live in both
 * transforms and _shapes, and the two must agree again by the end of Resolve.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Holdout.Engine.Core;

namespace Holdout.Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Used like a stack: each Dispatch owns the range from its start to the end and removes it
    /// when done, leaving an outer call's events below untouched.
    /// </summary>
    private readonly List<PairEvent> _events = [];

    private enum EventKind : byte
    {
        /// <summary>
        /// The declared order is the delivery order, since PairEvent.CompareTo compares these
        /// values as numbers.
        /// </summary>
        TriggerExit,
        TriggerEnter,
        ContactEnter,
    }

    protected internal override void PhysicsStep(float dt)
    {
        // Must come first: a pair counts as current only when its stamp equals this number.
        _stepStamp++;
        // Transforms may have moved or changed parent since the last step. Syncing first gives
        // Integrate the right collider-to-body attachments when it files body orders.
        Sync();
        Integrate(dt);
        Resolve(dt);
        DetectTriggers();
        var start = _events.Count;
        CollectTriggerChanges();
        CollectNewContacts();
        Dispatch(start);
    }

    protected internal override void OnUnload()
    {
        _events.Clear();
    }

    /// <summary>
    /// Updates velocity before position, so a step moves a body by its new velocity. It also files
    /// every body's order for this step, which Resolve relies on to visit a dynamic pair from one
    /// side only.
    /// </summary>
    private void Integrate(float dt)
    {
        var count = _bodies.Count;
        for (var i = 0; i < count; i++)
        {
            var b = _bodies[i];
            b.Order = i;
            b.PendingDelta = Vector3.Zero;
            // int.MaxValue puts a kinematic body's colliders in the same class as static ones:
            // Resolve then moves only the dynamic side of the pair.
            var order = b.IsKinematic ? int.MaxValue : i;
            var sole = b.Sole;
            // The one-collider case wraps a local in a span, so both cases share a loop without
            // allocating. The list span is valid only while AttachedColliders keeps its size.
            var attached = sole is null ? CollectionsMarshal.AsSpan(b.AttachedColliders) : new Span<Collider>(ref sole);
            for (var ci = 0; ci < attached.Length; ci++)
            {
                _bodyOrderById[attached[ci].Id] = order;
            }

            var t = b.Transform;
            if (b.IsKinematic)
            {
                if (b.HasMoveTarget)
                {
                    b.HasMoveTarget = false;
                    t.Position = b.MoveTarget;
                    RefreshAttached(b);
                }

                // A kinematic body goes only where its move target puts it; gravity, forces and
                // velocity do not move it here.
                continue;
            }

            var v = b.Velocity;
            if (b.UseGravity)
            {
                v += Gravity * dt;
            }

            // Forces are divided by mass, accelerations are not. With mass 2, force 10 and dt 0.02
            // the velocity gains 10 / 2 * 0.02 = 0.1. Both sums are cleared below, so each push
            // counts for one step.
            v += ((b.ForceAccum / b.Mass) + b.AccelAccum) * dt;
            b.ForceAccum = Vector3.Zero;
            b.AccelAccum = Vector3.Zero;
            v = b.ApplyFreeze(v);
            b.SetVelocityUnchecked(v);
            var moved = false;
            if (v != Vector3.Zero)
            {
                t.Position += v * dt;
                moved = true;
            }

            var w = b.ApplyRotationFreeze(b.AngularVelocity);
            // The zero test also guards the division by speed that makes the unit axis.
            if (w != Vector3.Zero)
            {
                var speed = w.Length();
                // Concatenate applies the current rotation first and the new turn second, so the
                // angular velocity is about world axes. Normalizing stops rounding from building
                // up over many steps.
                t.Rotation = Quaternion.Normalize(Quaternion.Concatenate(t.Rotation, Quaternion.CreateFromAxisAngle(w / speed, speed * dt)));
                // Dividing by 1 + drag * dt shrinks the spin without ever reversing it, however
                // large the drag or the step.
                b.AngularVelocity = w / (1f + (b.AngularDrag * dt));
                moved = true;
            }

            if (moved)
            {
                // Resolve reads _shapes and the grid, not transforms, so both have to follow the
                // move before it runs.
                RefreshAttached(b);
            }
        }
    }

    private void RefreshAttached(RigidBody b)
    {
        if (b.Sole is { } sole)
        {
            sole.RefreshShape();
            Grid.Update(sole);
            return;
        }

        var list = b.AttachedColliders;
        for (var i = 0; i < list.Count; i++)
        {
            list[i].RefreshShape();
            Grid.Update(list[i]);
        }
    }

    /// <summary>
    /// Colliders whose footprints miss a body's reach by more than this are not read while its contacts are
    /// resolved (an infinite margin reads every collider filed around it).
    /// </summary>
    internal float NearMargin { get; set; } = 0.5f;

    /// <summary>
    /// Pushes in a body's loop move it and its neighbours; while they add up to less than this (the margin less room
    /// for rounding), no collider left out can have come into reach. Past it the full list takes over.
    /// </summary>
    internal float NearSlack { get; set; } = 0.4f;

    /// <summary>How far a push of 1 along <paramref name="normal"/> can move a shape over the ground plane, summed over both axes.</summary>
    private static float Spread(Vector3 normal) => MathF.Abs(normal.X) + MathF.Abs(normal.Z);

    /// <summary>
    /// Takes dynamic bodies in list order and separates each from its neighbours one pair at a
    /// time, in a single pass. Shapes move at once through Shift, so later tests see earlier
    /// pushes, while the transform waits for ApplyPending. Velocity is worked on in the local v and
    /// stored once at the end, after ground, friction and drag.
    /// </summary>
    private void Resolve(float dt)
    {
        var skin = ContactSkin;
        var margin = NearMargin;
        var slack = NearSlack;
        var count = _bodies.Count;
        for (var i = 0; i < count; i++)
        {
            var b = _bodies[i];
            if (b.IsKinematic)
            {
                b.IsResting = false;
                continue;
            }

            var resting = false;
            var v = b.Velocity;
            var sole = b.Sole;
            var list = sole is null ? CollectionsMarshal.AsSpan(b.AttachedColliders) : new Span<Collider>(ref sole);
            for (var ci = 0; ci < list.Length; ci++)
            {
                var c = list[ci];
                if (c.IsTrigger)
                {
                    continue;
                }

                var reach = c.Shape.Bounds.Expanded(skin);
                // Kept at the reach before any push, so that a later full Gather covers the same
                // region as the near list.
                var gathered = reach;

                // A crowd files dozens of colliders around each body. Only those near the reach are read; the
                // rest could only come into reach by pushes of more than the slack, and if pushes add up to that
                // the full list (the same as when the loop began, as the broad phase holds re-filing back) takes over.
                var n = float.IsPositiveInfinity(margin) ? -1 : GatherNear(gathered, margin);
                // Read only after GatherNear, which takes _near by reference and can replace it
                // with a larger array. The same goes for _candidates after Gather.
                var ids = _near;
                var full = n < 0;
                if (full)
                {
                    n = Gather(gathered);
                    ids = _candidates;
                }

                var pushed = 0f;
                Grid.Hold();
                try
                {
                    for (var k = 0; k < n; k++)
                    {
                        // Needs a slack of 0 or more: then only an earlier push can exceed it, so
                        // k is at least 1 and ids[k - 1] exists.
                        if (!full && pushed > slack)
                        {
                            var previous = ids[k - 1];
                            n = Gather(gathered);
                            ids = _candidates;
                            full = true;
                            // Resumes just after the last id handled, which works because the near
                            // list keeps the full list's order. With near ids 4, 9, 12 and full
                            // ids 4, 7, 9, 11, 12, a switch after 9 finds it at index 2 and goes
                            // on at index 3, id 11.
                            k = Array.IndexOf(_candidates, previous, 0, n) + 1;
                            if (k >= n)
                            {
                                break;
                            }
                        }

                        // A dynamic neighbour earlier in the loop handled this pair from its side, and one of the
                        // same body (its order is this body's) never pairs; the flat arrays spare reading its shape,
                        // collider and body.
                        var id = ids[k];
                        var otherOrder = _bodyOrderById[id];
                        // reach follows c as it is pushed, so this tests where the collider is now
                        // and not where the loop began.
                        if (otherOrder <= b.Order || _triggerById[id] || !reach.Intersects(_shapes[id].Bounds) || !Pairs(c.Id, id))
                        {
                            continue;
                        }

                        if (otherOrder != int.MaxValue)
                        {
                            // A dynamic body later in the loop: found by its order, the collider itself unread.
                            var other = _bodies[otherOrder];
                            // A positive depth is overlap and a negative one a gap; the normal
                            // points the way c must move to get clear.
                            var depth = Geometry.Collide(_shapes[c.Id], _shapes[id], out var normal, out var point);
                            // A gap smaller than the skin still counts as touching. With a skin of
                            // 0.01, a gap of 0.005 gives depth -0.005: the contact is stamped but
                            // nothing is pushed.
                            if (depth > -skin)
                            {
                                StampContact(c, id, point, normal, v - other.Velocity);
                            }

                            if (depth > 0f)
                            {
                                // Separation only, shared by inverse mass.
                                var wa = 1f / b.Mass;
                                var wb = 1f / other.Mass;
                                // The lighter body moves further. For masses 1 and 3 and depth
                                // 0.4, wa is 1 and wb is 1/3, so share is 0.3: this body moves 0.3
                                // and the other 0.1, together the full depth.
                                var share = depth / (wa + wb);
                                Shift(b, normal * (share * wa));
                                Shift(other, -normal * (share * wb));
                                reach = c.Shape.Bounds.Expanded(skin);
                                pushed += Spread(normal) * share * (wa + wb);
                            }
                        }
                        else
                        {
                            var other = _byId[id]!.AttachedBody;
                            var depth = Geometry.Collide(_shapes[c.Id], _shapes[id], out var normal, out var point);
                            if (depth > -skin)
                            {
                                // Stamped before the inward velocity is removed below, so a new
                                // contact records the speed of the impact. A collider without a
                                // body counts as standing still.
                                StampContact(c, id, point, normal, v - (other?.Velocity ?? Vector3.Zero));
                                // Only surfaces facing mostly upward hold a body up. For a unit
                                // normal, 0.5 is a slope of 60 degrees; walls and steeper slopes
                                // give no rest and so no friction.
                                if (normal.Y > 0.5f)
                                {
                                    resting = true;
                                }
                            }

                            if (depth > 0f)
                            {
                                // The other side is static or kinematic and does not give way, so
                                // this body takes the whole depth.
                                Shift(b, normal * depth);
                                reach = c.Shape.Bounds.Expanded(skin);
                                pushed += Spread(normal) * depth;
                                var into = Vector3.Dot(v, normal);
                                if (into < 0f)
                                {
                                    // Removes only the part of the velocity going into the
                                    // surface. With v (3, -2, 0) and normal (0, 1, 0), into is -2
                                    // and v becomes (3, 0, 0), so sliding goes on.
                                    v -= normal * into;
                                }
                            }
                        }
                    }
                }
                finally
                {
                    // Has to run even when a test throws, or the grid would stay on hold.
                    Grid.Release();
                }
            }

            if (UseGroundPlane)
            {
                var bottom = Bottom(b);
                if (bottom < GroundHeight)
                {
                    Shift(b, new Vector3(0f, GroundHeight - bottom, 0f));
                    if (v.Y < 0f)
                    {
                        v.Y = 0f;
                    }
                }

                // bottom is still the height before the shift above, so a body just lifted out of
                // the ground also counts as resting.
                if (bottom <= GroundHeight + skin)
                {
                    resting = true;
                }
            }

            if (resting && Friction > 0f)
            {
                var flat = new Vector2(v.X, v.Z);
                var speed = flat.Length();
                if (speed > 0f)
                {
                    // The loss is a fixed amount of speed, not a share of it: friction 0.6,
                    // gravity 9.81 and dt 0.02 take about 0.118 off the horizontal speed. The
                    // floor of 0 stops a slow body instead of sending it backwards.
                    var slowed = MathF.Max(0f, speed - (Friction * MathF.Abs(Gravity.Y) * dt));
                    flat *= slowed / speed;
                    v.X = flat.X;
                    v.Z = flat.Y;
                }
            }

            if (b.Drag > 0f)
            {
                v /= 1f + (b.Drag * dt);
            }

            b.IsResting = resting;
            // Frozen again because removing velocity along a slanted normal can bring back motion
            // on a locked axis.
            b.SetVelocityUnchecked(b.ApplyFreeze(v));
            ApplyPending(b);
        }

        // Bodies pushed by a later body in the loop still carry their share.
        for (var i = 0; i < count; i++)
        {
            if (_bodies[i].PendingDelta != Vector3.Zero)
            {
                ApplyPending(_bodies[i]);
            }
        }
    }

    /// <summary>
    /// Reads the lowest point from the shapes, which already hold this step's pushes. Triggers are
    /// left out, as they carry no weight.
    /// </summary>
    private float Bottom(RigidBody b)
    {
        var sole = b.Sole;
        var list = sole is null ? CollectionsMarshal.AsSpan(b.AttachedColliders) : new Span<Collider>(ref sole);
        var bottom = float.PositiveInfinity;
        for (var i = 0; i < list.Length; i++)
        {
            if (!list[i].IsTrigger)
            {
                bottom = MathF.Min(bottom, _shapes[list[i].Id].Bounds.Min.Y);
            }
        }

        // With no solid collider the body's own position stands in, plus the pushes its transform
        // has not received yet.
        return float.IsPositiveInfinity(bottom) ? b.Transform.Position.Y + b.PendingDelta.Y : bottom;
    }

    /// <summary>Moves a body's shapes at once (so later tests in the step see it) and its transform at the end.</summary>
    private void Shift(RigidBody b, Vector3 delta)
    {
        // Freezing the delta first keeps the shapes and PendingDelta in step; a push wholly along
        // locked axes then does nothing.
        delta = b.ApplyFreeze(delta);
        if (delta == Vector3.Zero)
        {
            return;
        }

        b.PendingDelta += delta;
        if (b.Sole is { } sole)
        {
            Geometry.Translate(ref _shapes[sole.Id], delta);
            Grid.Update(sole);
            return;
        }

        var list = b.AttachedColliders;
        for (var i = 0; i < list.Count; i++)
        {
            Geometry.Translate(ref _shapes[list[i].Id], delta);
            Grid.Update(list[i]);
        }
    }

    private static void ApplyPending(RigidBody b)
    {
        if (b.PendingDelta == Vector3.Zero)
        {
            return;
        }

        // The position is written before the versions are read below. Marking the colliders with
        // the new versions lets the next Sync skip shapes that Shift already moved.
        b.Transform.Position += b.PendingDelta;
        b.PendingDelta = Vector3.Zero;

        // The shapes were already moved; only their version marks need catching up.
        if (b.Sole is { } sole)
        {
            sole.MarkSynced(sole.CachedTransform!.Version);
            return;
        }

        var list = b.AttachedColliders;
        for (var i = 0; i < list.Count; i++)
        {
            list[i].MarkSynced(list[i].CachedTransform!.Version);
        }
    }

    /// <summary>
    /// Point, normal and velocity are filed only when the pair is new, so ContactEnter reports the
    /// first touch; later steps just renew the stamp.
    /// </summary>
    private void StampContact(Collider a, int b, Vector3 point, Vector3 normal, Vector3 relativeVelocity)
    {
        var key = PairTable.Key(a.Id, b);
        var i = _contactPairs.IndexOf(key);
        if (i < 0)
        {
            i = _contactPairs.Add(key, a, _byId[b]!);
            ref var e = ref _contactPairs[i];
            // The table may file the two colliders in the other order. Normal and relative
            // velocity are then negated, so that they are seen from the entry's A.
            var flip = !ReferenceEquals(e.A, a);
            e.Point = point;
            e.Normal = flip ? -normal : normal;
            e.RelativeVelocity = flip ? -relativeVelocity : relativeVelocity;
        }

        _contactPairs.Stamp(i) = _stepStamp;
    }

    /// <summary>
    /// Runs after Resolve, so triggers are tested against the separated positions.
    /// </summary>
    private void DetectTriggers()
    {
        for (var ti = 0; ti < _triggerCount; ti++)
        {
            var t = _triggers[ti];
            var n = Gather(t.Shape.Bounds);
            ref readonly var bounds = ref t.Shape.Bounds;
            for (var k = 0; k < n; k++)
            {
                var id = _candidates[k];
                if (!bounds.Intersects(_shapes[id].Bounds))
                {
                    continue;
                }

                var o = _byId[id]!;
                if (ReferenceEquals(o, t))
                {
                    continue;
                }

                var tb = t.AttachedBody;
                var ob = o.AttachedBody;
                // Skips pairs where neither collider has a body, pairs within one body and pairs
                // whose layers do not accept each other, before the costlier shape test.
                if ((tb is null && ob is null) || (tb is not null && ReferenceEquals(tb, ob)) || !Pairs(t, o))
                {
                    continue;
                }

                var key = PairTable.Key(t, o);
                var i = _triggerPairs.IndexOf(key);
                if (i >= 0 && _triggerPairs.Stamp(i) == _stepStamp)
                {
                    continue; // two triggers: already seen from the other one
                }

                // No skin here: shapes that just touch, at depth 0, count as overlapping, and any
                // gap does not.
                if (Geometry.Collide(t.Shape, o.Shape, out _, out _) < 0f)
                {
                    continue;
                }

                if (i < 0)
                {
                    i = _triggerPairs.Add(key, t, o);
                }

                _triggerPairs.Stamp(i) = _stepStamp;
            }
        }
    }

    /// <summary>True when each collider's <see cref="Collider.PairsWith"/> holds the other's layer.</summary>
    private bool Pairs(Collider a, Collider b) => Pairs(a.Id, b.Id);

    /// <summary>
    /// Both sides must accept. Layers 1 and 3 have bits 2 and 8: masks 12 and 2 pair, since 12
    /// &amp; 8 and 2 &amp; 2 are both nonzero, but masks 12 and 4 do not, as 4 &amp; 2 is 0. The
    /// test is against 0, not above 0, because the bit of layer 31 makes the int negative.
    /// </summary>
    private bool Pairs(int a, int b) => (_pairsWithById[a] & _layerBitById[b]) != 0 && (_pairsWithById[b] & _layerBitById[a]) != 0;

    private void CollectTriggerChanges()
    {
        // Walking down keeps the entries still to be visited in place when one is removed.
        for (var i = _triggerPairs.Count - 1; i >= 0; i--)
        {
            var entered = _triggerPairs.Entered(i);
            if (_triggerPairs.Stamp(i) != _stepStamp)
            {
                if (entered)
                {
                    // The event copies what it needs from the entry, so it has to be made before
                    // RemoveAt. A pair whose enter was never delivered ends silently.
                    _events.Add(Exit(_triggerPairs[i]));
                }

                _triggerPairs.RemoveAt(i);
            }
            else if (!entered)
            {
                ref var e = ref _triggerPairs[i];
                // Entered is not set here but in Dispatch on delivery, so a pair that ends before
                // then gets no exit.
                _events.Add(new PairEvent(EventKind.TriggerEnter, e.Key, e.A, e.B, default));
            }
        }
    }

    private void CollectNewContacts()
    {
        for (var i = _contactPairs.Count - 1; i >= 0; i--)
        {
            if (_contactPairs.Stamp(i) != _stepStamp)
            {
                // Contacts have no exit event. Removing the entry is what lets a later touch
                // report a new enter.
                _contactPairs.RemoveAt(i);
            }
            else if (!_contactPairs.Entered(i))
            {
                _contactPairs.Entered(i) = true;
                ref var e = ref _contactPairs[i];
                _events.Add(new PairEvent(EventKind.ContactEnter, e.Key, e.A, e.B, new Contact(e.A, e.B, e.Point, e.Normal, e.RelativeVelocity)));
            }
        }
    }

    /// <summary>Ends every pair of a collider that leaves the world; exits are reported at once.</summary>
    private void DropPairsOf(Collider c)
    {
        // May run inside a handler, so only events added from here on are sorted and sent; an
        // outer Dispatch keeps its own range.
        var start = _events.Count;
        for (var i = _triggerPairs.Count - 1; i >= 0; i--)
        {
            ref var e = ref _triggerPairs[i];
            if (ReferenceEquals(e.A, c) || ReferenceEquals(e.B, c))
            {
                if (_triggerPairs.Entered(i))
                {
                    _events.Add(Exit(e));
                }

                _triggerPairs.RemoveAt(i);
            }
        }

        for (var i = _contactPairs.Count - 1; i >= 0; i--)
        {
            ref var e = ref _contactPairs[i];
            if (ReferenceEquals(e.A, c) || ReferenceEquals(e.B, c))
            {
                _contactPairs.RemoveAt(i);
            }
        }

        if (_events.Count > start)
        {
            Dispatch(start);
        }
    }

    /// <summary>
    /// Delivers the events from <paramref name="start"/> on. Handlers may disable colliders, which dispatches
    /// their exits in a nested call above this range; an enter whose pair ended meanwhile is dropped.
    /// </summary>
    private void Dispatch(int start)
    {
        // Fixed before any handler runs: nested calls add events past it and remove them again
        // before they return.
        var end = _events.Count;
        if (end - start > 1)
        {
            System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_events)[start..end].Sort();
        }

        try
        {
            for (var i = start; i < end; i++)
            {
                // A copy, since a nested call may grow the list and move its storage.
                var ev = _events[i];
                switch (ev.Kind)
                {
                    case EventKind.TriggerExit:
                        // Only a side that heard the enter hears the exit.
                        if (ev.ToA)
                        {
                            SendTrigger(ev.A, ev.B, enter: false);
                        }

                        if (ev.ToB)
                        {
                            SendTrigger(ev.B, ev.A, enter: false);
                        }

                        break;
                    case EventKind.TriggerEnter:
                        var p = _triggerPairs.IndexOf(ev.Key);
                        // The pair may have been dropped by an earlier handler in this range, so
                        // the table is asked again before the enter goes out.
                        if (p < 0 || _triggerPairs.Entered(p) || !ReferenceEquals(_triggerPairs[p].A, ev.A))
                        {
                            break;
                        }

                        _triggerPairs.Entered(p) = true;
                        // Marked before the call. If A's handler disables B, the nested exit sees
                        // A as told and B as not: A hears enter and exit, B hears neither.
                        _triggerPairs[p].SentToA = true;
                        SendTrigger(ev.A, ev.B, enter: true);
                        // Looked up again because the handler may have removed this pair or moved
                        // its entry.
                        p = _triggerPairs.IndexOf(ev.Key);
                        if (p >= 0 && ReferenceEquals(_triggerPairs[p].A, ev.A))
                        {
                            _triggerPairs[p].SentToB = true;
                            SendTrigger(ev.B, ev.A, enter: true);
                        }

                        break;
                    case EventKind.ContactEnter:
                        // World is null once a collider is unregistered, so a contact is dropped
                        // when either side left after it was collected.
                        if (ev.A.World is null || ev.B.World is null)
                        {
                            break;
                        }

                        var c = ev.Contact;
                        SendContact(ev.A, c);
                        // B gets the same touch from its own side, with the colliders swapped and
                        // both directions negated.
                        SendContact(ev.B, new Contact(ev.B, ev.A, c.Point, -c.Normal, -c.RelativeVelocity));
                        break;
                }
            }
        }
        finally
        {
            // Runs after a throw too and clears up to the current end, so no event of this range
            // is delivered twice.
            _events.RemoveRange(start, _events.Count - start);
        }
    }

    private static void SendTrigger(Collider self, Collider other, bool enter)
    {
        if (self.Owner is not { } owner)
        {
            return;
        }

        SendTrigger(owner, other, enter);
        // A body on a parent object hears its child colliders' events as well; the reference test
        // keeps an object holding both from hearing them twice.
        if (self.AttachedBody?.Owner is { } bodyOwner && !ReferenceEquals(bodyOwner, owner))
        {
            SendTrigger(bodyOwner, other, enter);
        }
    }

    private static void SendTrigger(SceneObject owner, Collider other, bool enter)
    {
        var comps = owner.Components;
        // Count and the active state are read anew for each component, as a handler may add,
        // remove or disable others on the same object.
        for (var i = 0; i < comps.Count; i++)
        {
            var comp = comps[i];
            if (!comp.IsCreated || !comp.IsActiveAndEnabled)
            {
                continue;
            }

            try
            {
                if (enter)
                {
                    comp.OnTriggerEnter(other);
                }
                else
                {
                    comp.OnTriggerExit(other);
                }
            }
            catch (Exception ex)
            {
                // Caught per component, so one failing handler does not keep the rest from hearing
                // the event.
                Log.Exception(ex, $"{(enter ? "OnTriggerEnter" : "OnTriggerExit")} of {comp}");
            }
        }
    }

    private static void SendContact(Collider self, Contact contact)
    {
        if (self.Owner is not { } owner)
        {
            return;
        }

        SendContact(owner, contact);
        if (self.AttachedBody?.Owner is { } bodyOwner && !ReferenceEquals(bodyOwner, owner))
        {
            SendContact(bodyOwner, contact);
        }
    }

    private static void SendContact(SceneObject owner, Contact contact)
    {
        var comps = owner.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            var comp = comps[i];
            if (!comp.IsCreated || !comp.IsActiveAndEnabled)
            {
                continue;
            }

            try
            {
                comp.OnContactEnter(contact);
            }
            catch (Exception ex)
            {
                Log.Exception(ex, $"OnContactEnter of {comp}");
            }
        }
    }

    private static PairEvent Exit(in PairTable.Entry e) => new(EventKind.TriggerExit, e.Key, e.A, e.B, default, e.SentToA, e.SentToB);

    private readonly record struct PairEvent(EventKind Kind, long Key, Collider A, Collider B, Contact Contact, bool ToA = true, bool ToB = true) : IComparable<PairEvent>
    {
        public int CompareTo(PairEvent other)
        {
            // Kind first, then pair key. The sort is not stable, so the key is what fixes the
            // order among events of one kind.
            var k = ((int)Kind).CompareTo((int)other.Kind);
            return k != 0 ? k : Key.CompareTo(other.Key);
        }
    }
}
