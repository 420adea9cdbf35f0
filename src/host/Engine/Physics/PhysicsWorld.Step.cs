/*
 * Advances the world by one fixed step and reports contacts to components. Step settles which
 * collider belongs to which body, prepares the grid of bodiless colliders, runs the movers, moves
 * the bodies, parts overlapping dynamic ones, then finds touching pairs and makes the calls. The
 * order matters: UpdateMovingShapes fills _movingShapes and _sweepOrder once the bodies have
 * moved, and SeparateDynamicPairs and FindPairs both read them. _pairs carries contacts over from
 * step to step, and the step number marks those seen again, which lets Dispatch tell enter, stay
 * and exit apart.
 */
using System.Numerics;
using Borvi.Engine.Core;

namespace Borvi.Engine.Physics;

// The fixed-rate step: movers, bodies pushed out of solids, then trigger and collision calls per pair.
public sealed partial class PhysicsWorld
{
    void IEngineSystem.PhysicsStep(float fixedDeltaTime) => Step(fixedDeltaTime);

    /// <summary>Runs one physics step (the engine calls this at the fixed rate).</summary>
    public void Step(float dt)
    {
        // Must rise before FindPairs runs: Dispatch treats a pair whose Seen differs from this
        // number as ended.
        _step++;
        // Comes before BuildGrid because a change of topology marks the grid dirty and decides
        // which colliders have a body.
        RefreshTopology();
        BuildGrid();

        // Looping by index tolerates a mover that adds or removes movers during its call, where a
        // foreach would throw.
        for (var i = 0; i < _movers.Count; i++) _movers[i].PhysicsMove(dt);

        for (var bi = 0; bi < _bodies.Count; bi++)
        {
            var body = _bodies[bi];
            if (!body.IsActiveAndEnabled) continue;
            // Integrate updates velocity and spin and answers the wished displacement, which is
            // zero for a Static body. Kinematic bodies then take all of it at once, while dynamic
            // ones can be stopped by solids on the way.
            var delta = body.Integrate(Gravity, dt);
            if (delta == Vector2.Zero) continue;
            if (body.bodyType == RigidbodyType2D.Dynamic) MoveDynamic(body, delta);
            else body.Position += delta;
        }

        UpdateMovingShapes();
        SeparateDynamicPairs();
        FindPairs();
        Dispatch();
    }

    /// <summary>
    /// Splits the move so that one part is no longer than the smallest half extent of the body's
    /// solid colliders, which keeps it from jumping over thin solids. A move of 1.2 with a half
    /// extent of 0.25 gives 4.8, so 5 parts of 0.24. MaxSubsteps caps the count: a move of 4 would
    /// need 16 parts but gets 8 of 0.5.
    /// </summary>
    private void MoveDynamic(Rigidbody2D body, Vector2 delta)
    {
        var colliders = _bodyColliders[body];
        var minHalf = float.MaxValue;
        foreach (var c in colliders)
        {
            if (c.isTrigger) continue;
            var h = c.GetShape().Half;
            minHalf = MathF.Min(minHalf, MathF.Min(h.X, h.Y));
        }
        // With no solid collider there is nothing to push out, so the whole move is made in one
        // go.
        if (minHalf == float.MaxValue)
        {
            body.Position += delta;
            return;
        }
        // The floor of 0.01 avoids dividing by zero for a collider without extent.
        var steps = (int)Math.Clamp(MathF.Ceiling(delta.Length() / MathF.Max(0.01f, minHalf)), 1, MaxSubsteps);
        var part = delta / steps;
        for (var s = 0; s < steps; s++)
        {
            body.Position += part;
            foreach (var c in colliders)
            {
                if (c.isTrigger || !c.IsActiveAndEnabled) continue;
                ResolveAgainstSolids(body, c, part);
            }
        }
    }

    /// <summary>
    /// Pushes one collider out of the bodiless solids first, then out of those on kinematic and
    /// static bodies. Other dynamic bodies are left to SeparateDynamicPairs. The shape is passed by
    /// reference, so each push is tested from where the previous one left the body.
    /// </summary>
    private void ResolveAgainstSolids(Rigidbody2D body, Collider c, Vector2 moved)
    {
        var shape = c.GetShape();
        var layer = c.GameObject.Layer;
        foreach (var i in QueryGrid(shape.Bounds, NextStamp()))
        {
            var other = _statics[i];
            if (other.isTrigger || !LayersCollide(layer, other.GameObject.Layer)) continue;
            Push(body, c, ref shape, other, _staticShapes[i], moved);
        }
        foreach (var other in _movingColliders)
        {
            if (other.Body is not { } ob || ob == body || ob.bodyType == RigidbodyType2D.Dynamic) continue;
            if (other.isTrigger || !other.IsActiveAndEnabled || !LayersCollide(layer, other.GameObject.Layer)) continue;
            // Read afresh, not from _movingShapes, which still holds the last step's shapes while
            // bodies are moving.
            var os = other.GetShape();
            if (!shape.Bounds.Overlaps(os.Bounds)) continue;
            Push(body, c, ref shape, other, os, moved);
        }
    }

    /// <summary>
    /// Moves the body out along n, which points from the other collider towards this one, and takes
    /// away the velocity that leads into the surface.
    /// </summary>
    private static void Push(Rigidbody2D body, Collider c, ref Shape shape, Collider other, in Shape otherShape, Vector2 moved)
    {
        if (!Geometry.Penetration(shape, otherShape, out var n, out var depth)) return;
        if (other.oneWay)
        {
            // Only from above: the body's bottom was over the top before this move, and it is going down.
            var bottomBefore = shape.Bounds.Min.Y - moved.Y;
            // With a platform top at 2, a bottom now at 1.9 after moving -0.2 was at 2.1 and
            // lands. A bottom at 1.7 after moving -0.1 was at 1.8, below the limit of 1.95, and
            // passes through.
            if (n.Y < 0.5f || moved.Y > 0 || bottomBefore < otherShape.Bounds.Max.Y - 0.05f) return;
        }
        body.Position += n * depth;
        shape = c.GetShape();
        var vn = Vector2.Dot(body.velocity, n);
        // Only the part against the normal goes, so the body keeps sliding: velocity (3, -5) on
        // normal (0, 1) becomes (3, 0).
        if (vn < 0) body.velocity -= n * vn;
    }

    /// <summary>
    /// Both arrays follow _movingColliders: _movingShapes by the same index, and _sweepOrder as a
    /// list of those indices sorted by left edge. Left edges 3, 1, 2 give the order 1, 2, 0. They
    /// may be longer than the collider count, so only the first n entries are valid.
    /// </summary>
    private void UpdateMovingShapes()
    {
        var n = _movingColliders.Count;
        if (_movingShapes.Length < n) { _movingShapes = new Shape[n * 2]; _sweepOrder = new int[n * 2]; }
        for (var i = 0; i < n; i++)
        {
            _movingShapes[i] = _movingColliders[i].GetShape();
            _sweepOrder[i] = i;
        }
        // Insertion sort on the left edge: bodies barely change order between steps.
        for (var i = 1; i < n; i++)
        {
            var key = _sweepOrder[i];
            var x = _movingShapes[key].Bounds.Min.X;
            var j = i - 1;
            // The strict comparison leaves colliders with equal left edges in registration order,
            // which keeps runs repeatable.
            while (j >= 0 && _movingShapes[_sweepOrder[j]].Bounds.Min.X > x)
            {
                _sweepOrder[j + 1] = _sweepOrder[j];
                j--;
            }
            _sweepOrder[j + 1] = key;
        }
    }

    private void SeparateDynamicPairs()
    {
        var n = _movingColliders.Count;
        for (var ii = 0; ii < n; ii++)
        {
            var i = _sweepOrder[ii];
            var a = _movingColliders[i];
            if (a.Body!.bodyType != RigidbodyType2D.Dynamic || a.isTrigger) continue;
            for (var jj = ii + 1; jj < n; jj++)
            {
                var j = _sweepOrder[jj];
                // Later entries start further right still, so none of them can reach this
                // collider.
                if (_movingShapes[j].Bounds.Min.X >= _movingShapes[i].Bounds.Max.X) break;
                var b = _movingColliders[j];
                if (b.Body == a.Body || b.isTrigger || b.Body!.bodyType != RigidbodyType2D.Dynamic) continue;
                if (!LayersCollide(a.GameObject.Layer, b.GameObject.Layer)) continue;
                if (!Geometry.Penetration(_movingShapes[i], _movingShapes[j], out var normal, out var depth)) continue;
                // Each body gives way by half the depth, whatever its mass; mass only weighs the
                // velocity change below.
                var half = normal * (depth * 0.5f);
                a.Body.Position += half;
                b.Body.Position -= half;
                var rel = Vector2.Dot(a.Body.velocity - b.Body.velocity, normal);
                // A negative value means the two are closing in. The change leaves them with equal
                // speed along the normal and keeps their momentum: masses 1 and 3 with speeds -4
                // and 0 both end at -1.
                if (rel < 0)
                {
                    var total = a.Body.mass + b.Body.mass;
                    a.Body.velocity -= normal * rel * (b.Body.mass / total);
                    b.Body.velocity += normal * rel * (a.Body.mass / total);
                }
                // Stored again so that later pairs in this pass, and FindPairs, see these two
                // colliders where they were pushed.
                _movingShapes[i] = a.GetShape();
                _movingShapes[j] = b.GetShape();
            }
        }
    }

    // ---- Pairs and calls ----

    private sealed class PairState
    {
        /// <summary>
        /// A has the lower Id and B the higher, so a pair has the same roles whichever side was
        /// found first.
        /// </summary>
        public required Collider A;
        public required Collider B;
        public bool IsTrigger;
        /// <summary>
        /// The number of the last step in which the pair was found touching.
        /// </summary>
        public long Seen;
        /// <summary>
        /// Built for the first solid contact and then reused, so stay and exit calls carry the
        /// normal from that moment. Null while the pair has only been a trigger pair.
        /// </summary>
        public Collision? ForA;
        public Collision? ForB;
        public bool Entered;
    }

    /// <summary>
    /// Only colliders with a body drive the outer loop, so two bodiless colliders never form a
    /// pair. Starting the inner loop after ii meets each moving pair once.
    /// </summary>
    private void FindPairs()
    {
        _found.Clear();
        var n = _movingColliders.Count;
        for (var ii = 0; ii < n; ii++)
        {
            var i = _sweepOrder[ii];
            var a = _movingColliders[i];
            if (!a.IsActiveAndEnabled) continue;
            var sa = _movingShapes[i];
            var layer = a.GameObject.Layer;
            foreach (var k in QueryGrid(sa.Bounds.Expanded(ContactMargin), NextStamp())) Consider(a, sa, _statics[k], _staticShapes[k], layer);
            for (var jj = ii + 1; jj < n; jj++)
            {
                var j = _sweepOrder[jj];
                if (_movingShapes[j].Bounds.Min.X > sa.Bounds.Max.X + ContactMargin) break;
                var b = _movingColliders[j];
                if (b.Body == a.Body || !b.IsActiveAndEnabled) continue;
                Consider(a, sa, b, _movingShapes[j], layer);
            }
        }
        // Keys sort by lower Id, then higher Id, so the calls do not depend on where the colliders
        // stand.
        _found.Sort();
    }

    private void Consider(Collider a, in Shape sa, Collider b, in Shape sb, int layerA)
    {
        if (!LayersCollide(layerA, b.GameObject.Layer)) return;
        var trigger = a.isTrigger || b.isTrigger;
        if (trigger)
        {
            // Triggers need a true overlap. Solids are tested with the margin, because pushing
            // them apart leaves them just touching and a resting contact would otherwise flicker.
            if (!Geometry.Overlaps(sa, sb)) return;
        }
        else if (!Geometry.Overlaps(Expand(sa), sb)) return;

        var (first, second) = a.Id < b.Id ? (a, b) : (b, a);
        // Packs both Ids into one number, lower Id in the high half: Ids 3 and 7 give 3 * 2^32 + 7
        // = 12884901895.
        var key = ((long)first.Id << 32) | (uint)second.Id;
        if (!_pairs.TryGetValue(key, out var state))
        {
            state = new PairState { A = first, B = second, IsTrigger = trigger };
            _pairs[key] = state;
        }
        else if (state.Seen == _step) return;
        state.IsTrigger = trigger;
        state.Seen = _step;
        _found.Add(key);
    }

    private static Shape Expand(in Shape s) =>
        s.IsCircle ? Shape.Circle(s.Center, s.Radius + ContactMargin) : Shape.Box(s.Center, s.Half + new Vector2(ContactMargin));

    /// <summary>
    /// Ends the pairs not seen in this step before starting or continuing the others. Ended keys
    /// are gathered and sorted first, since a dictionary promises no order.
    /// </summary>
    private void Dispatch()
    {
        _gone.Clear();
        foreach (var (key, state) in _pairs)
            if (state.Seen != _step) _gone.Add(key);
        _gone.Sort();
        foreach (var key in _gone)
        {
            var state = _pairs[key];
            _pairs.Remove(key);
            // An exit goes out only for a pair whose enter was sent.
            if (!state.Entered) continue;
            if (state.IsTrigger)
            {
                Send(state.A, Call.TriggerExit, state.B, null);
                Send(state.B, Call.TriggerExit, state.A, null);
            }
            else
            {
                Send(state.A, Call.CollisionExit, state.B, state.ForA);
                Send(state.B, Call.CollisionExit, state.A, state.ForB);
            }
        }

        foreach (var key in _found)
        {
            if (!_pairs.TryGetValue(key, out var state)) continue;
            var enter = !state.Entered;
            state.Entered = true;
            if (state.IsTrigger)
            {
                var call = enter ? Call.TriggerEnter : Call.TriggerStay;
                Send(state.A, call, state.B, null);
                Send(state.B, call, state.A, null);
            }
            else
            {
                // A pair that began as a trigger has no Collision yet, so it is built on the first
                // solid step.
                if (enter || state.ForA is null)
                {
                    // Uses the grown shape, as Consider did, so that a pair with a small gap still
                    // yields a normal. It points from B to A, and B receives it reversed.
                    Geometry.Penetration(Expand(state.A.GetShape()), state.B.GetShape(), out var normal, out _);
                    state.ForA = new Collision(state.A, state.B, normal);
                    state.ForB = new Collision(state.B, state.A, -normal);
                }
                var call = enter ? Call.CollisionEnter : Call.CollisionStay;
                Send(state.A, call, state.B, state.ForA);
                Send(state.B, call, state.A, state.ForB);
            }
        }
    }

    /// <summary>Calls every enabled component of the collider's object, and of its body's object when that is another one.</summary>
    private enum Call { TriggerEnter, TriggerStay, TriggerExit, CollisionEnter, CollisionStay, CollisionExit }

    /// <summary>
    /// Only the target is checked for being destroyed, so an exit call can hand over an other
    /// collider that is already destroyed.
    /// </summary>
    private static void Send(Collider target, Call call, Collider other, Collision? collision)
    {
        if (target.IsDestroyed) return;
        var obj = target.GameObjectOrNull;
        if (obj is null || obj.IsDestroyed) return;
        SendTo(obj, call, other, collision);
        var bodyObj = target.Body?.GameObjectOrNull;
        if (bodyObj is not null && bodyObj != obj && !bodyObj.IsDestroyed) SendTo(bodyObj, call, other, collision);
    }

    private static void SendTo(GameObject obj, Call call, Collider other, Collision? collision)
    {
        if (!obj.ActiveInHierarchy) return;
        var components = obj.Components;
        // Components are read from the live list by index, since a call may add or remove some.
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.IsDestroyed || !c.Enabled) continue;
            try
            {
                // Dispatch passes a null collision only with the trigger calls, which is what the
                // null-forgiving marks rely on. An exception is logged and the next component
                // still gets its call.
                switch (call)
                {
                    case Call.TriggerEnter: c.OnTriggerEnter(other); break;
                    case Call.TriggerStay: c.OnTriggerStay(other); break;
                    case Call.TriggerExit: c.OnTriggerExit(other); break;
                    case Call.CollisionEnter: c.OnCollisionEnter(collision!); break;
                    case Call.CollisionStay: c.OnCollisionStay(collision!); break;
                    case Call.CollisionExit: c.OnCollisionExit(collision!); break;
                }
            }
            catch (Exception ex) { GameEngine.CurrentOrNull?.Log.Exception(ex, $"{c.GetType().Name} contact call on '{obj.Name}'"); }
            if (components.Count <= i) break;
        }
    }
}
