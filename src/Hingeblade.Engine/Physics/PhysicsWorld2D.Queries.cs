/*
 * Answers ray, circle and point queries against the solver's fixtures. The circle and point
 * queries collect fixtures whose boxes meet the query's box, then filter them with Accepts and
 * test the exact shape; Raycast lets the solver walk the ray and filters in OnRayHit. The filter,
 * the fixture list and the best ray hit are fields shared by these queries, so one query must
 * finish before another begins, and calls must not overlap across threads. Collider ids settle
 * ties, which keeps results independent of the order in which the solver reports fixtures.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using ATransform = nkast.Aether.Physics2D.Common.Transform;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Hingeblade.Engine.Physics;

// Queries. Casts ignore triggers unless asked, and ignore colliders listed in `ignore` (for example platforms a body
// is dropping through). None of them allocates: callbacks are cached and results go into caller-owned lists.
public sealed partial class PhysicsWorld2D
{
    /// <summary>
    /// Raycast's default distance is infinite; without this cap a direction component of 0 times
    /// infinity would make the end point NaN.
    /// </summary>
    private const float MaxQueryDistance = 1e4f;

    private readonly List<Fixture> _queryFixtures = new();
    private QueryReportFixtureDelegate _collectFixture = null!;
    private RayCastReportFixtureDelegate _rayReport = null!;
    private int _queryMask;
    private bool _queryTriggers;
    private ICollection<Collider2D>? _queryIgnore;
    private RaycastHit2D _rayBest;
    private float _rayLength;
    private static readonly HitComparer s_hitOrder = new();

    private void InitQueries()
    {
        // Returning true tells the solver to go on, so the query gathers every fixture in the box.
        _collectFixture = f => { _queryFixtures.Add(f); return true; };
        _rayReport = OnRayHit;
    }

    /// <summary>
    /// Tests the layer the fixtures were last filtered for, not the object's current one, so a
    /// layer change counts only once the step has applied it. A mask of 5 (binary 101) lets layers
    /// 0 and 2 through.
    /// </summary>
    private bool Accepts(Collider2D c) =>
        (_queryMask & (1 << c._builtLayer)) != 0 && (_queryTriggers || !c.IsTrigger) && (_queryIgnore is null || !_queryIgnore.Contains(c));

    private void BeginQuery(int layerMask, bool hitTriggers, ICollection<Collider2D>? ignore)
    {
        _queryMask = layerMask;
        _queryTriggers = hitTriggers;
        _queryIgnore = ignore;
    }

    private static Vector2 Normalize(Vector2 direction)
    {
        float length = direction.Length();
        // A direction too short to be reliable becomes zero, which Raycast answers with no hit and
        // the circle casts treat as a sweep of length 0.
        return length > 1e-6f ? direction / length : Vector2.Zero;
    }

    /// <summary>
    /// The first collider a ray meets. A ray that starts inside a collider does not report that collider.
    /// </summary>
    public RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = AllLayers,
        bool hitTriggers = false, ICollection<Collider2D>? ignore = null)
    {
        var dir = Normalize(direction);
        distance = MathF.Min(distance, MaxQueryDistance);
        // Written as a negation so that a NaN distance is refused along with zero and negative
        // ones.
        if (dir == Vector2.Zero || !(distance > 0f)) return default;
        BeginQuery(layerMask, hitTriggers, ignore);
        _rayBest = default;
        _rayLength = distance;
        _solver.RayCast(_rayReport, origin.ToAether(), (origin + dir * distance).ToAether());
        var hit = _rayBest;
        _rayBest = default;
        _queryIgnore = null;
        return hit;
    }

    /// <summary>
    /// The return value steers the solver: -1 skips this fixture, and a fraction cuts the ray
    /// there, so later reports can only be as near or nearer and the last one accepted is the
    /// answer. On a ray of length 10, a hit at 0.4 is stored with distance 4; a later one at 0.2
    /// replaces it with distance 2.
    /// </summary>
    private float OnRayHit(Fixture fixture, AVector2 point, AVector2 normal, float fraction)
    {
        var c = (Collider2D)fixture.Tag;
        if (!Accepts(c)) return -1f;
        _rayBest = new RaycastHit2D(c, point.ToNumerics(), normal.ToNumerics(), fraction * _rayLength, fraction);
        return fraction;
    }

    /// <summary>
    /// The first collider a circle of <paramref name="radius"/> meets when moved from <paramref name="origin"/> along
    /// <paramref name="direction"/>. A collider the circle already overlaps at the start is hit at distance 0, with
    /// the normal against the direction. Ties in distance go to the collider made first.
    /// </summary>
    public RaycastHit2D CircleCast(Vector2 origin, float radius, Vector2 direction, float distance, int layerMask = AllLayers,
        bool hitTriggers = false, ICollection<Collider2D>? ignore = null)
    {
        var best = default(RaycastHit2D);
        SweepCandidates(origin, radius, direction, ref distance, layerMask, hitTriggers, ignore, out var dir);
        for (int i = 0; i < _queryFixtures.Count; i++)
        {
            if (SweepFixture(_queryFixtures[i], origin, radius, dir, distance, out var hit) && Better(hit, best)) best = hit;
        }
        EndQuery();
        return best;
    }

    /// <summary>
    /// Every collider the moving circle meets, nearest first, one hit per collider, into <paramref name="results"/>
    /// (cleared first). Returns the count.
    /// </summary>
    public int CircleCastAll(Vector2 origin, float radius, Vector2 direction, float distance, List<RaycastHit2D> results,
        int layerMask = AllLayers, bool hitTriggers = false, ICollection<Collider2D>? ignore = null)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        SweepCandidates(origin, radius, direction, ref distance, layerMask, hitTriggers, ignore, out var dir);
        for (int i = 0; i < _queryFixtures.Count; i++)
        {
            // A collider may have several fixtures, so hits are merged by collider and the nearest
            // kept: fixtures hit at 3 and 1.5 leave one entry at 1.5.
            if (!SweepFixture(_queryFixtures[i], origin, radius, dir, distance, out var hit)) continue;
            int existing = -1;
            for (int k = 0; k < results.Count; k++)
            {
                if (results[k].Collider == hit.Collider) { existing = k; break; }
            }
            if (existing < 0) results.Add(hit);
            else if (hit.Distance < results[existing].Distance) results[existing] = hit;
        }
        EndQuery();
        results.Sort(s_hitOrder);
        return results.Count;
    }

    /// <summary>The first collider (in creation order) containing <paramref name="point"/>.</summary>
    public Collider2D? OverlapPoint(Vector2 point, int layerMask = AllLayers, bool hitTriggers = false)
    {
        var p = point.ToAether();
        // The small margin gives the box some size to search with; TestPoint still decides on the
        // exact point.
        var box = new AABB(p - new AVector2(1e-3f), p + new AVector2(1e-3f));
        Collect(box, layerMask, hitTriggers, null);
        Collider2D? found = null;
        foreach (var f in _queryFixtures)
        {
            var c = (Collider2D)f.Tag;
            // Fixtures come in the solver's order, so the lowest id has to be sought through the
            // whole list.
            if (Accepts(c) && f.TestPoint(ref p) && (found is null || c._id < found._id)) found = c;
        }
        EndQuery();
        return found;
    }

    /// <summary>Every collider overlapping the circle, in creation order, into <paramref name="results"/> (cleared first).</summary>
    public int OverlapCircleAll(Vector2 center, float radius, List<Collider2D> results, int layerMask = AllLayers, bool hitTriggers = false)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        var c0 = center.ToAether();
        var box = new AABB(c0 - new AVector2(radius), c0 + new AVector2(radius));
        Collect(box, layerMask, hitTriggers, null);
        foreach (var f in _queryFixtures)
        {
            var c = (Collider2D)f.Tag;
            if (!Accepts(c) || results.Contains(c)) continue;
            f.Body.GetTransform(out ATransform xf);
            // A sweep with no direction and no length is an overlap test at the centre. A collider
            // is added only on a hit, so if one of its fixtures misses, the next is still tried.
            if (ShapeMath.SweepCircle(f.Shape, ref xf, c0, AVector2.Zero, 0f, radius, out _, out _, out _)) results.Add(c);
        }
        EndQuery();
        results.Sort(static (a, b) => a._id.CompareTo(b._id));
        return results.Count;
    }

    /// <summary>The first collider (in creation order) overlapping the circle.</summary>
    public Collider2D? OverlapCircle(Vector2 center, float radius, int layerMask = AllLayers, bool hitTriggers = false)
    {
        var c0 = center.ToAether();
        var box = new AABB(c0 - new AVector2(radius), c0 + new AVector2(radius));
        Collect(box, layerMask, hitTriggers, null);
        Collider2D? found = null;
        foreach (var f in _queryFixtures)
        {
            var c = (Collider2D)f.Tag;
            // The id check comes before the shape test, sparing work on colliders that could not
            // replace the one found.
            if (!Accepts(c) || (found is not null && c._id >= found._id)) continue;
            f.Body.GetTransform(out ATransform xf);
            if (ShapeMath.SweepCircle(f.Shape, ref xf, c0, AVector2.Zero, 0f, radius, out _, out _, out _)) found = c;
        }
        EndQuery();
        return found;
    }

    /// <summary>
    /// Clamps the distance in place, because callers must pass the same length on to SweepFixture.
    /// The box covers the circle at both ends: from (0, 0) with radius 0.5, direction (3, 0) and
    /// distance 4 it runs from (-0.5, -0.5) to (4.5, 0.5).
    /// </summary>
    private void SweepCandidates(Vector2 origin, float radius, Vector2 direction, ref float distance, int layerMask, bool hitTriggers,
        ICollection<Collider2D>? ignore, out AVector2 dir)
    {
        var d = Normalize(direction);
        distance = d == Vector2.Zero ? 0f : Math.Clamp(distance, 0f, MaxQueryDistance);
        dir = d.ToAether();
        var end = origin + d * distance;
        var min = Vector2.Min(origin, end) - new Vector2(radius);
        var max = Vector2.Max(origin, end) + new Vector2(radius);
        Collect(new AABB(min.ToAether(), max.ToAether()), layerMask, hitTriggers, ignore);
    }

    /// <summary>
    /// Gathers by box alone; the filter set here is applied later, when callers run Accepts on each
    /// fixture.
    /// </summary>
    private void Collect(AABB box, int layerMask, bool hitTriggers, ICollection<Collider2D>? ignore)
    {
        BeginQuery(layerMask, hitTriggers, ignore);
        _queryFixtures.Clear();
        _solver.QueryAABB(_collectFixture, ref box);
    }

    /// <summary>
    /// Must follow the last Accepts, which reads _queryIgnore. Clearing also stops the world from
    /// holding on to the caller's collection and to removed fixtures between queries.
    /// </summary>
    private void EndQuery()
    {
        _queryFixtures.Clear();
        _queryIgnore = null;
    }

    private bool SweepFixture(Fixture f, Vector2 origin, float radius, AVector2 dir, float distance, out RaycastHit2D hit)
    {
        var c = (Collider2D)f.Tag;
        hit = default;
        if (!Accepts(c)) return false;
        f.Body.GetTransform(out ATransform xf);
        if (!ShapeMath.SweepCircle(f.Shape, ref xf, origin.ToAether(), dir, distance, radius, out float t, out var point, out var normal)) return false;
        // The fraction is the share of the sweep travelled: 1.5 out of 6 gives 0.25. A sweep of
        // length 0 gets 0, as 0 / 0 would be NaN.
        hit = new RaycastHit2D(c, point.ToNumerics(), normal.ToNumerics(), t, distance > 0f ? t / distance : 0f);
        return true;
    }

    /// <summary>
    /// An empty best loses to any hit. At equal distance the lower id wins, so of ids 5 and 3 both
    /// at 2.0, 3 is kept.
    /// </summary>
    private static bool Better(RaycastHit2D candidate, RaycastHit2D best) =>
        best.Collider is null || candidate.Distance < best.Distance ||
        (candidate.Distance == best.Distance && candidate.Collider!._id < best.Collider._id);

    /// <summary>
    /// List.Sort does not keep the order of equal items, so ids break ties; with one hit per
    /// collider no two entries compare equal.
    /// </summary>
    private sealed class HitComparer : IComparer<RaycastHit2D>
    {
        public int Compare(RaycastHit2D x, RaycastHit2D y)
        {
            int byDistance = x.Distance.CompareTo(y.Distance);
            return byDistance != 0 ? byDistance : x.Collider!._id.CompareTo(y.Collider!._id);
        }
    }
}
